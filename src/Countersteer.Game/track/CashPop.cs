using System.Globalization;
using System.Numerics;
using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// Money the player can see arrive: when the scorer banks a chain that pays, a big "+N$" rises over the overlay and
/// fades, and the visit's banked total stays in the corner of the HUD. Reads the scorer; never changes it.
/// </summary>
public sealed class CashPop : Component
{
    /// <summary>Seconds the pop stays up, the last of them fading.</summary>
    public const float PopTime = 2.5f;

    /// <summary>What is left of the pop once the next drift starts.</summary>
    const float QuickFade = 0.4f;

    public DriftScore? score;
    public Text? pop_text, total_text;
    public Vector2 pop_start_pos;
    public float timer;

    int _shown;
    Color? _outline;

    protected override void OnStart()
    {
        if (pop_text is not null) pop_start_pos = pop_text.RectTransform.AnchoredPosition;
        ShowTotal();
        SetAlpha(0f);
    }

    protected override void OnPhysicsStep()
    {
        if (score is null) return;
        int banked = score.all_cash;
        if (banked != _shown)
        {
            if (banked > _shown && pop_text is not null)
            {
                pop_text.Value = "+" + (banked - _shown).ToString(CultureInfo.InvariantCulture) + "$";
                timer = PopTime;
            }
            _shown = banked;
            ShowTotal();
        }
        if (timer <= 0f) return;
        // A new drift brings the overlay back under the pop: clear it quickly so the figures read.
        if (score.drifting && timer > QuickFade) timer = QuickFade;
        timer -= GameClock.FixedDeltaTime;
        // Up with a small bounce, then a slow rise while it fades.
        float age = PopTime - timer;
        float scale = age < 0.15f ? 0.6f + age / 0.15f * 0.6f : MathF.Max(1f, 1.2f - (age - 0.15f) * 1.5f);
        if (pop_text is not null)
        {
            pop_text.Transform.LocalScale = new Vector3(scale, scale, 1f);
            pop_text.RectTransform.AnchoredPosition = pop_start_pos - new Vector2(0f, age * 18f);
        }
        SetAlpha(MathEx.Clamp01(timer));
    }

    void SetAlpha(float a)
    {
        if (pop_text is null) return;
        pop_text.Color = pop_text.Color with { A = a };
        _outline ??= pop_text.OutlineColor;
        if (_outline is { } o) pop_text.OutlineColor = o with { A = o.A * a };
    }

    void ShowTotal()
    {
        if (total_text is not null) total_text.Value = (score?.all_cash ?? 0).ToString(CultureInfo.InvariantCulture) + "$";
    }
}
