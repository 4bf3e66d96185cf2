using Countersteer.Engine;

namespace Countersteer;

// Teams: buying membership of one team; its name and emblem then show in the garage.
public sealed partial class Menu
{
    /// <summary>Membership price of each team, indexed like <see cref="teams"/>.</summary>
    public List<int> team_price = new();

    /// <summary>
    /// Joins team <paramref name="team"/> (counted from 1) for its price. Joining again, or another team, costs
    /// again. Too little cash, or a number that is not a team, changes nothing and plays nothing; too little cash
    /// says so on the notice line.
    /// </summary>
    public void SelectTeam(int team)
    {
        if (team < 1 || team > teams.Count || team > team_price.Count) return;
        int cash = Prefs.GetInt(ProfileKeys.Cash);
        int price = team_price[team - 1];
        if (cash < price)
        {
            ShowNotice(NotEnoughMoney);
            return;
        }

        Prefs.SetInt(ProfileKeys.Team, team);
        if (team_name is not null) team_name.Value = teams[team - 1];
        if (team_image is not null) team_image.Texture = team - 1 < team_icons.Count ? team_icons[team - 1] : null;
        Prefs.SetInt(ProfileKeys.Cash, MathEx.SubtractSaturated(cash, price));
        team_name?.Transform.Parent?.Owner.SetActive(true);
        GoBack();
        Click1();
    }
}
