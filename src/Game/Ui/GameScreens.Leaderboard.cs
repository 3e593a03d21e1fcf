/*
 * Builds the league table of the game-over panel as a tree of UI objects and leaves it hidden on
 * that panel. BuildLeaderboard makes the root, the title and the row list, calls BuildLeagueCup
 * once per entry of _leagues and BuildRow five times, and collects the returned elements in
 * display order. Nothing is animated and no league is picked here; the components get their
 * references and take over later. The panel must exist before the call, because its transform is
 * the table's parent and its leaderboard fields are set at the end.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

// The league table of the game-over panel: the league's title and cups over five rows that scroll inside a mask.
// It is laid out in the small units its scroll constants assume (rows 55.5 apart) and scaled up as a whole.
public sealed partial class GameScreens
{
    /// <summary>The table's scale on the 1080 × 1920 reference.</summary>
    public const float LeaderboardScale = 1.9f;

    private const float RowWidth = 390f;

    /// <summary>
    /// The order counts twice: an entry's index becomes its place in the LeagueData array and its
    /// cup's position from the left, so a new league goes where it should stand in the row. Size,
    /// Min and Max are copied unchanged into PlayerCount, MINProgressAmount and MAXProgressAmount.
    /// </summary>
    private static readonly (string Name, int Size, int Min, int Max, Color Cup)[] _leagues =
    [
        ("BRONZE", 50, 8, 14, new Color(0.85f, 0.55f, 0.3f)),
        ("SILVER", 100, 10, 18, new Color(0.8f, 0.84f, 0.9f)),
        ("GOLD", 150, 12, 22, new Color(1f, 0.8f, 0.22f)),
        ("PLATINUM", 200, 15, 25, new Color(0.6f, 0.95f, 0.9f)),
        ("DIAMOND", 250, 18, 30, new Color(0.45f, 0.75f, 1f)),
    ];

    private static LeaderboardTableElement BuildLeaderboard(GameOverPanel panel, bool active)
    {
        var root = UiFactory.CreateElement(panel.Transform, "Leaderboard");
        // The size is in unscaled units: 440 × 384 grows by 1.9 to 836 × 729.6 of the parent's
        // units, which fits the 1080 reference width. The 50 offset is in the parent's own units
        // and isn't scaled.
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(440f, 384f));
        root.Transform.LocalScale = new Vector3(LeaderboardScale, LeaderboardScale, 1f);
        root.SceneObject.SetActive(false);
        var table = root.SceneObject.AddComponent<LeaderboardTableElement>();

        var title = UiFactory.CreateText(root.Transform, "League Title", "BRONZE LEAGUE", 28f, GamePalette.Gold);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 175f), new Vector2(440f, 34f));
        table.LeagueIndicatorText = title;

        var leagues = new LeagueData[_leagues.Length];
        for (int i = 0; i < _leagues.Length; i++)
        {
            var (name, size, min, max, cup) = _leagues[i];
            leagues[i] = new LeagueData { LeagueName = name, PlayerCount = size, MINProgressAmount = min, MAXProgressAmount = max };
            // The cups stand 58 apart, centred on the root: i - 2 runs from -2 to 2, so x is -116,
            // -58, 0, 58 and 116. Dividing by 2f keeps the row centred for an even count too,
            // where integer division would shift it.
            table.LeagueIndicatorElements.Add(BuildLeagueCup(root.Transform, name, new Vector2((i - (_leagues.Length - 1) / 2f) * 58f, 132f), cup));
        }
        table.LeagueData = leagues;

        // The list: its rows live under the mask; the player's row rises to the layer above it while it swells.
        var list = UiFactory.CreateElement(root.Transform, "Rows");
        // The height is five row steps, 277.5 at 55.5 each, so five rows fill the mask. Centred at
        // -52, the list runs from 86.75 down to -190.75, just inside the root's lower edge at
        // -192.
        list.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -52f),
            new Vector2(RowWidth + 10f, LeaderboardCompetitorsFrame.OneUnitMovementAmount * 5f));
        list.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var over = UiFactory.CreateElement(root.Transform, "Rows Over");
        // Same place and size as the masked list, so a row keeps its spot when it changes from one
        // parent to the other.
        over.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -52f), list.SizeDelta);
        var frame = list.SceneObject.AddComponent<LeaderboardCompetitorsFrame>();
        frame.Rect = list;
        frame.Database = new LeaderboardDatabase { CountryFlagsContainer = CountryFlagsContainer.Drawn() };
        for (int j = 0; j < 5; j++)
            frame.CompetitorElements.Add(BuildRow(list.Transform, over.Transform, j));
        table.CompetitorsFrame = frame;

        panel.LeaderboardTableElement = table;
        // Replaces the false that BuildGameOver put there, so this method has to run after it.
        panel.IsLeaderboardActive = active;
        return table;
    }

    private static LeaderboardLeagueIndicatorElement BuildLeagueCup(Transform parent, string name, Vector2 at, Color cup)
    {
        var slot = UiFactory.CreateElement(parent, name + " Cup");
        slot.Place(new Vector2(0.5f, 0.5f), at, new Vector2(46f, 46f));
        var frame = UiFactory.CreateImage(slot.Transform, "Frame", GamePalette.Gold, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        frame.RectTransform.Stretch();
        frame.SliceScale = 0.35f;
        var back = UiFactory.CreateImage(slot.Transform, "Background", new Color(0.2f, 0.24f, 0.38f), SpriteLibrary.Get("rounded"), ImageType.Sliced);
        back.RectTransform.Stretch();
        back.RectTransform.SetOffsets(new Vector2(3f, 3f), new Vector2(-3f, -3f));
        back.SliceScale = 0.35f;
        var off = UiFactory.CreateImage(slot.Transform, "Cup Locked", new Color(0.4f, 0.43f, 0.52f, 0.8f), GameSprites.Cup);
        off.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f));
        var on = UiFactory.CreateImage(slot.Transform, "Cup", cup, GameSprites.Cup);
        on.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f));
        var element = slot.SceneObject.AddComponent<LeaderboardLeagueIndicatorElement>();
        element.Background = back;
        element.OuterFrame = frame;
        element.DisabledCupImage = off;
        element.EnabledCupImage = on;
        return element;
    }

    private static LeaderboardCompetitorElement BuildRow(Transform masked, Transform over, int index)
    {
        // Row 2 is the middle one at 0; rows 0 to 4 stand at 111, 55.5, 0, -55.5 and -111, from
        // the top down.
        float y = (2 - index) * LeaderboardCompetitorsFrame.OneUnitMovementAmount;
        var row = UiFactory.CreateElement(masked, "Row " + index);
        row.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(RowWidth, LeaderboardCompetitorsFrame.CompetitorElementHeight));
        var frame = UiFactory.CreateImage(row.Transform, "Frame", GamePalette.Ink, SpriteLibrary.Get("rounded"), ImageType.Sliced);
        frame.RectTransform.Stretch();
        // Grown by 3 on each side and created before the background, so when shown it appears as a
        // thin rim around the row.
        frame.RectTransform.SetOffsets(new Vector2(-3f, -3f), new Vector2(3f, 3f));
        frame.SliceScale = 0.4f;
        frame.SceneObject.SetActive(false);
        var back = UiFactory.CreateImage(row.Transform, "Background", new Color(0.16f, 0.2f, 0.32f), SpriteLibrary.Get("rounded"), ImageType.Sliced);
        back.RectTransform.Stretch();
        back.SliceScale = 0.4f;
        var place = UiFactory.CreateText(row.Transform, "Place", "#1", 24f, GamePalette.Gold, TextAnchor.MiddleLeft);
        place.Bold = true;
        place.Wrap = false;
        place.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(100f, 40f));
        var flag = UiFactory.CreateImage(row.Transform, "Flag", Color.White);
        flag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(128f, 0f), new Vector2(39f, 26f));
        var name = UiFactory.CreateText(row.Transform, "Name", "", 24f, GamePalette.Ink, TextAnchor.MiddleLeft);
        name.Wrap = false;
        name.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(184f, 0f), new Vector2(196f, 40f));
        var element = row.SceneObject.AddComponent<LeaderboardCompetitorElement>();
        element.Rect = row;
        element.PlayerNameText = name;
        element.PlayerPositionText = place;
        element.Background = back;
        element.OuterFrame = frame;
        element.CountryFlag = flag;
        element.MaskedParent = masked;
        element.UnmaskedParent = over;
        return element;
    }
}
