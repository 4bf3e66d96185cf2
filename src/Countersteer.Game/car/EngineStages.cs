namespace Countersteer;

/// <summary>
/// The five engine parts that are upgraded in stages 0 to 5, with what one stage step costs and adds. The garage's
/// stage page prices and labels from this table and the car's power from the installed stages sums with it, so the
/// "+ N HP" a player is shown is the power the car gets.
/// </summary>
public static class EngineStages
{
    public readonly record struct Part(string Name, int PricePerStage, int HpPerStage);

    public const int TopStage = 5;

    public static readonly IReadOnlyList<Part> All =
    [
        new("Pistons", 300, 5),
        new("Exhaust", 220, 4),
        new("Turbo", 1050, 40),
        new("Intake", 260, 3),
        new("ECU", 340, 6),
    ];

    public static Part? Find(string name)
    {
        foreach (var part in All)
            if (part.Name == name) return part;
        return null;
    }
}
