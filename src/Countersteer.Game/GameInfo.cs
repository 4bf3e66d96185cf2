namespace Countersteer;

/// <summary>Names the whole game agrees on.</summary>
public static class GameInfo
{
    public const string Title = "Countersteer";
}
