using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>The tap counter: every press of the primary pointer counts one; its caption goes after the first.</summary>
// The game's own lower-case name for it.
#pragma warning disable CS8981
public sealed class clicker : Component
#pragma warning restore CS8981
{
    public int my_score;
    public SceneObject? game_name;
    public Text? score_text;

    protected override void OnStart() => ShowScore();

    protected override void OnFrame()
    {
        if (!Input.GetMouseButtonDown(MouseButton.Left)) return;
        my_score = MathEx.AddSaturated(my_score, 1);
        ShowScore();
        if (my_score > 0) game_name?.SetActive(false);
    }

    void ShowScore()
    {
        if (score_text is not null) score_text.Value = my_score.ToString(CultureInfo.InvariantCulture);
    }
}
