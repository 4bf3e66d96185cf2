using Countersteer.Engine;

namespace Countersteer;

/// <summary>
/// The teams: one card per team with its emblem, name and membership price; a card buys membership. The panel
/// also hands the team list to <see cref="Menu"/>, which shows the player's badge from it at start.
/// </summary>
public static class TeamsPanel
{
    const float Width = 540f, Height = 600f, RowHeight = 70f, Gap = 8f;

    public static SceneObject Build(Menu menu, SceneObject canvas)
    {
        menu.teams = Teams.Names();
        menu.team_icons = Teams.Emblems.ToList<Texture2D?>();
        menu.team_price = Teams.Prices();

        var (root, body) = GaragePanel.Frame(canvas, "TeamsMenu", "TEAMS", menu.GoBack,
            UiPlace.At(GaragePanel.Left, GaragePanel.Top, Width, Height));
        UiBuilder.Label(body.Owner, "Hint", "Your team's badge shows in the garage. Joining costs its fee each time.",
            UiPlace.At(0f, 0f, Width - 48f, 26f), UiTheme.SmallSize - 2f, UiTheme.TextDim, UiAlign.Left);

        for (int i = 0; i < Teams.All.Count; i++)
        {
            var team = Teams.All[i];
            int number = i + 1;
            var card = UiBuilder.Button(body.Owner, "Team" + number, "", UiPlace.At(0f, 34f + i * (RowHeight + Gap), Width - 48f, RowHeight),
                () => menu.SelectTeam(number), GaragePanel.Button);
            var emblem = UiBuilder.Picture(card.Owner, "Emblem", Teams.Emblems[i], UiPlace.At(UiAlign.Left, 12f, 0f, 54f, 54f));
            emblem.PreserveAspect = true;
            UiBuilder.Label(card.Owner, "Name", team.Name, UiPlace.At(80f, 10f, 260f, 30f), UiTheme.BodySize - 2f,
                align: UiAlign.Left, bold: true).ShrinkToFit = true;
            var member = UiBuilder.Label(card.Owner, "Member", "YOUR TEAM", UiPlace.At(80f, 40f, 200f, 22f), UiTheme.SmallSize - 3f,
                UiTheme.AccentSoft, UiAlign.Left, bold: true);
            member.Owner.AddComponent<TeamMemberMark>().team = number;
            UiBuilder.Label(card.Owner, "Price", team.Price + "$", UiPlace.At(UiAlign.Right, -18f, 0f, 150f, 40f), UiTheme.BodySize,
                UiTheme.Money, UiAlign.Right, bold: true);
        }

        menu.TeamsMenu = root;
        return root;
    }
}

/// <summary>Shows its label only on the card of the team the player belongs to.</summary>
public sealed class TeamMemberMark : Component
{
    public int team;
    Text? _label;

    protected override void OnStart() => _label = GetComponent<Text>();

    protected override void OnFrame()
    {
        if (_label is not null) _label.Enabled = Prefs.GetInt(ProfileKeys.Team) == team;
    }
}
