/*
 * Pins the exact spelling of the profile's keys, comparing each built key with a literal. Values
 * are stored under these strings, so a changed spelling would leave saved ones unread.
 */
using Countersteer.Engine;

namespace Countersteer.Tests.Profile;

public class ProfileKeysTests
{
    /// <summary>
    /// Each row is the built key, then the expected one. "slot99" as the last slot also fixes
    /// InventorySlots at 100.
    /// </summary>
    public static TheoryData<string, string> Keys => new()
    {
        { ProfileKeys.Slot(0), "slot0" },
        { ProfileKeys.Slot(10), "slot10" },
        { ProfileKeys.Slot(ProfileKeys.InventorySlots - 1), "slot99" },
        { ProfileKeys.SlotCarEquipped(3), "slot_car_equipped3" },
        { ProfileKeys.LevelUnlock(3), "levelUnlock3" },
        { ProfileKeys.PerCar("Drifter" + Template.InstanceSuffix, ProfileKeys.BodyColorR), "Drifter(built)BodyColorR" },
        { ProfileKeys.PerCar("Drifter(built)", ProfileKeys.Gear, 3), "Drifter(built)Gear3" },
        { ProfileKeys.PerCar("Drifter(built)", ProfileKeys.Wheel, 0), "Drifter(built)Wheel0" },
        { ProfileKeys.PerCar("Drifter(built)", "Turbo", 2), "Drifter(built)Turbo2" },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void KeysArePlainConcatenation(string built, string expected) => Assert.Equal(expected, built);
}
