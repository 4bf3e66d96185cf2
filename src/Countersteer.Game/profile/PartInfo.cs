namespace Countersteer;

/// <summary>One tuning part's catalogue record, as stored in "Parts/&lt;category&gt;/&lt;part&gt;/info".</summary>
public sealed class part_info
{
    /// <summary>Shop price in dollars; the inventory sells it back for half.</summary>
    public int price;

    /// <summary>Horsepower the mounted part adds to the car's tuning power.</summary>
    public int hp;

    /// <summary>Kept with the data; nothing in the game reads it.</summary>
    public float spring_drop;
}
