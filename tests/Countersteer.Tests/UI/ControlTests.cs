/*
 * Drives a slider, text fields and a toggle with simulated mouse and keyboard input and checks
 * both the values they hold and the events they raise. Each test creates its controls in the
 * callback handed to UiHarness, which fills the null! locals before the constructor returns, and
 * then sends input through the harness. The event callbacks append to lists or counters, so a test
 * pins how many reports arrive and in what order, as well as the final state. Tests share no
 * state: each one builds its own harness.
 */
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer.Tests.UI;

public class ControlTests
{
    [Fact]
    public void Dragging_a_whole_number_slider_sets_rounded_values()
    {
        Slider slider = null!;
        var seen = new List<float>();
        var ui = new UiHarness(rt =>
        {
            // The gear-ratio sliders of the setup panel work in whole steps.
            slider = UiBuilder.Slider(UiBuilder.Canvas(rt, "Canvas"), "Gear1", UiPlace.At(100f, 100f, 400f, 30f), 0f, 10f, 5f,
                wholeNumbers: true, onChanged: seen.Add);
        });

        // The slider spans x 100 to 500 for the values 0 to 10, so 0.34 of its 400 px width means
        // 3.4, which is reported as 3.
        ui.Press(new Vector2(100f + 0.34f * 400f, 115f));   // 3.4
        ui.MoveTo(new Vector2(100f + 0.87f * 400f, 300f));  // 8.7, dragging below the slider still counts
        ui.MoveTo(new Vector2(100f + 0.89f * 400f, 300f));  // 8.9 rounds to the same 9: no new report
        ui.MoveTo(new Vector2(900f, 115f));                 // beyond the end
        ui.Release();
        ui.MoveTo(new Vector2(100f, 115f));                 // moving after release changes nothing

        // The starting 5 is absent because building the slider reports nothing.
        Assert.Equal(new[] { 3f, 9f, 10f }, seen);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(1f, slider.Fill!.FillAmount);
    }

    [Theory]
    [InlineData(0f, 1f, 2.5f, false, 1f)]
    [InlineData(0f, 1f, -1f, false, 0f)]
    [InlineData(2f, 6f, 3.5f, true, 4f)]
    [InlineData(2f, 6f, 3.4f, true, 3f)]
    public void Slider_values_are_clamped_and_rounded(float min, float max, float set, bool whole, float expected)
    {
        Slider slider = null!;
        new UiHarness(rt => slider = UiBuilder.Slider(UiBuilder.Canvas(rt, "Canvas"), "S", UiPlace.Fill(), min, max, min, whole));

        // The start value is min, so the expected result can only come from the setter, which
        // clamps (2.5 in 0 to 1 gives 1) or rounds (3.5 gives 4).
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Typing_into_a_field_backspace_and_enter()
    {
        TextInput field = null!;
        var changes = new List<string>();
        var ended = new List<string>();
        var ui = new UiHarness(rt =>
        {
            field = UiBuilder.TextField(UiBuilder.Canvas(rt, "Canvas"), "PlayerName", UiPlace.Centered(400f, 56f), "Your name", ended.Add);
            field.CharacterLimit = 5;
            field.OnValueChanged.AddListener(changes.Add);
        });

        ui.Type("ignored");             // not focused yet
        ui.Click(field);
        Assert.True(field.IsFocused);
        ui.Type("Ab");
        ui.Tap(Key.Backspace);
        ui.Type("c d e f");             // the limit cuts it at five characters
        ui.Tap(Key.Enter);
        ui.Type("zz");                  // editing has ended

        // Backspace left "A", so four more characters fit: c, space, d, space. The trailing space
        // counts towards the limit and is kept.
        Assert.Equal("Ac d ", field.Text);
        // Each Type call or key tap gives one report, not one per character.
        Assert.Equal(new[] { "Ab", "A", "Ac d " }, changes);
        Assert.Equal(new[] { "Ac d " }, ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Clicking_elsewhere_ends_the_edit_and_space_types_rather_than_clicks()
    {
        TextInput field = null!;
        Button button = null!;
        int clicks = 0;
        var ended = new List<string>();
        var ui = new UiHarness(rt =>
        {
            var canvas = UiBuilder.Canvas(rt, "Canvas");
            field = UiBuilder.TextField(canvas, "Name", UiPlace.Centered(400f, 56f), onEndEdit: ended.Add);
            button = UiBuilder.Button(canvas, "Save", "SAVE", UiPlace.Centered(200f, 60f, y: 100f), () => clicks++);
        });

        ui.Click(field);
        // The key is held while its character arrives. Space also submits a selected control, so
        // the focused field has to take it as text alone.
        ui.Input.Hold(Key.Space);
        ui.Type(" ");
        ui.Input.Release(Key.Space);
        // This one click both ends the edit and counts as a click on the button.
        ui.Click(button);

        Assert.Equal(" ", field.Text);
        Assert.Equal(new[] { " " }, ended);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_field_is_empty_and_idle()
    {
        TextInput field = null!;
        var ui = new UiHarness(rt => field = UiBuilder.TextField(UiBuilder.Canvas(rt, "Canvas"), "Name", UiPlace.Centered(400f, 56f), "Your name"));
        bool HintDrawn() => ui.Runtime.Ui.BuildDrawList().Any(c => c.Text == "Your name");

        Assert.True(HintDrawn());
        ui.Click(field);
        // Focus alone hides the hint, although the text is still empty.
        Assert.False(HintDrawn());
        ui.Type("Kei");
        ui.Tap(Key.Enter);
        Assert.False(HintDrawn());
        Assert.Contains(ui.Runtime.Ui.BuildDrawList(), c => c.Text == "Kei");
    }

    [Fact]
    public void A_toggle_flips_and_shows_its_checkmark()
    {
        Toggle toggle = null!;
        var states = new List<bool>();
        var ui = new UiHarness(rt => toggle = UiBuilder.Toggle(UiBuilder.Canvas(rt, "Canvas"), "Sound", "Sound", UiPlace.Centered(300f, 40f), true, states.Add));

        ui.Click(toggle);
        // Matching on the checkmark's own object keeps the toggle's other commands out of the
        // answer.
        bool markDrawn = ui.Runtime.Ui.BuildDrawList().Any(c => c.Source == toggle.Checkmark!.Owner);

        Assert.Equal(new[] { false }, states);
        Assert.False(markDrawn);
    }
}
