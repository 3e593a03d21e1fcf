using Quillmoor.Engine;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Game.Ui;

/// <summary>One league's cup in the league bar: grey while locked, lit once passed, framed while current.</summary>
public sealed class LeaderboardLeagueIndicatorElement : SceneComponent
{
    public Image? Background { get; set; }

    public Image? OuterFrame { get; set; }

    public Image? DisabledCupImage { get; set; }

    public Image? EnabledCupImage { get; set; }

    /// <summary>The league's name (authored).</summary>
    public Text? LeagueName { get; set; }

    /// <summary>The state last set.</summary>
    public LeagueIndicatorState State { get; private set; }

    /// <summary>Shows the pictures of <paramref name="state"/>.</summary>
    public void SetState(LeagueIndicatorState state)
    {
        State = state;
        Background?.SceneObject.SetActive(state == LeagueIndicatorState.Current);
        OuterFrame?.SceneObject.SetActive(state == LeagueIndicatorState.Current);
        EnabledCupImage?.SceneObject.SetActive(state != LeagueIndicatorState.Locked);
        DisabledCupImage?.SceneObject.SetActive(state == LeagueIndicatorState.Locked);
    }
}
