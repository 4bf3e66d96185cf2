using System.Globalization;
using Countersteer.Engine;

namespace Countersteer;

// The game's own lower-case name for the banner component.
#pragma warning disable CS8981
/// <summary>
/// The achievement banner of the track canvas: the drift scorer names an achievement, the banner shows its icon,
/// name and prize, pays the prize into "Cash", stays for four seconds and fades out during the fifth.
/// </summary>
public sealed class achievements : Component
#pragma warning restore CS8981
{
    /// <summary>Seconds the banner stays up; the last one is the fade.</summary>
    public const float ShowTime = 5f;

    // Three parallel lists, one entry per achievement.
    public List<Texture2D?> icons = new();
    public List<string> names = new();
    public List<int> prizes = new();
    public Image? ico;
    public Text? name_text, prize_text;
    /// <summary>Display time left.</summary>
    public float timer;

    /// <summary>The banner's own canvas group: its opacity is the banner's.</summary>
    public CanvasGroup Group => GetComponent<CanvasGroup>() ?? Owner.AddComponent<CanvasGroup>();

    /// <summary>Shows and pays every entry of that name; an unknown name does nothing.</summary>
    public void ShowNow(string name)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] != name) continue;
            if (ico is not null && i < icons.Count) ico.Texture = icons[i];
            int prize = i < prizes.Count ? prizes[i] : 0;
            if (name_text is not null) name_text.Value = name + "!";
            if (prize_text is not null) prize_text.Value = "+" + prize.ToString(CultureInfo.InvariantCulture) + "$";
            Prefs.SetInt(ProfileKeys.Cash, MathEx.AddSaturated(Prefs.GetInt(ProfileKeys.Cash), prize));
            timer = ShowTime;
        }
    }

    protected override void OnPhysicsStep()
    {
        if (timer <= 0f) return;
        timer -= 0.02f;
        Group.Alpha = MathEx.Clamp01(timer);
    }
}
