/*
 * Drives the upgrade choice screen inside a full ScreensScene, with a real UpgradeController
 * behind it. TryOpen requests a choice, which shows some frames later and stops the time scale;
 * Choose, a button press, a key, the gamepad or a tap then takes one upgrade, which lands in the
 * static PlayerData. A request made while another choice is open waits in a queue. The tests step
 * the host by hand, so they can check the state between the request, the showing and the taking.
 * The skill bar, which mirrors the taken upgrades, is checked here too.
 */
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Tests.Ui;
using Quillmoor.Game.Ui;
using Quillmoor.Game.Upgrades;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.Game.Tests.Upgrades;

/// <summary>The choice screen as the game builds it, over the HUD: what it offers, its queue, its pause and its input.</summary>
public sealed class UpgradeChoiceTests : IDisposable
{
    private readonly ScreensScene _scene = new();
    private readonly UpgradeController _upgrades;
    private readonly UpgradeContainer _choice;

    /// <summary>
    /// The choice lies over the HUD, so the in-game panel is made active and a frame is stepped
    /// before a test opens anything.
    /// </summary>
    public UpgradeChoiceTests()
    {
        _upgrades = new SceneObject("Upgrades").AddComponent<UpgradeController>();
        _choice = _scene.Screens.UpgradeChoice;
        _scene.Panels.ChangePanel(GameContentTypes.InGamePanel);
        _scene.Host.Step();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The position in this list is the index of the button, so shown[1] belongs to button 1.
    /// ToList copies the types, which lets a test read what was offered after the choice has
    /// closed.
    /// </summary>
    private List<object?> Shown() =>
        _choice.UpgradeButtonElements.Take(_choice.ShownButtonCount).Select(b => b.UpgradeType).ToList();

    /// <summary>
    /// One frame sees the key go down and a second sees it released, so that a following call
    /// counts as a new press.
    /// </summary>
    private void Press(KeyCode key)
    {
        _scene.Pointers.KeyDown(key);
        _scene.Host.Step();
        _scene.Pointers.KeyUp(key);
        _scene.Host.Step();
    }

    /// <summary>
    /// TryOpen only accepts the request; the screen appears after a delay, so frames are stepped
    /// until it does, 60 at the most. Tests that need the moment before the showing call TryOpen
    /// themselves.
    /// </summary>
    private void OpenShown(MainUpgradeType type)
    {
        Assert.True(_choice.TryOpen(type));
        Assert.True(_scene.Host.StepUntil(() => _choice.IsShown, maxFrames: 60));
    }

    /// <summary>
    /// Each row holds the kind of choice, the upgrades taken beforehand and the ones that may then
    /// appear. Four different upgrades of a kind close the set, so the rows that start with four
    /// taken expect the same four back.
    /// </summary>
    public static TheoryData<MainUpgradeType, object[], object[]> Offers => new()
    {
        { MainUpgradeType.Minor, [], Enum.GetValues<MinorUpgradeType>().Cast<object>().ToArray() },
        {
            MainUpgradeType.Minor,
            [MinorUpgradeType.Damage, MinorUpgradeType.Range, MinorUpgradeType.Health, MinorUpgradeType.FireRate],
            [MinorUpgradeType.Damage, MinorUpgradeType.Range, MinorUpgradeType.Health, MinorUpgradeType.FireRate]
        },
        // No weapon templates: a new weapon is never offered.
        {
            MainUpgradeType.Major,
            [MajorUpgradeType.FogBomb, MajorUpgradeType.DroneRobot, MajorUpgradeType.HeavyBullets, MajorUpgradeType.StunBomb],
            [MajorUpgradeType.FogBomb, MajorUpgradeType.DroneRobot, MajorUpgradeType.HeavyBullets, MajorUpgradeType.StunBomb]
        },
    };

    /// <summary>
    /// Eight rounds are played because the offer is drawn anew each time and because the upgrades
    /// taken on the way change what may follow. Even in the row that starts with nothing taken, the
    /// set can close during the rounds, and the screen must still fill its buttons without a
    /// duplicate.
    /// </summary>
    [Theory]
    [MemberData(nameof(Offers))]
    public void EveryChoiceShowsDifferentUpgradesOnlyFromThoseAllowed(MainUpgradeType type, object[] taken, object[] allowed)
    {
        foreach (var t in taken)
            _upgrades.Upgrade(type, t);
        for (int round = 0; round < 8; round++)
        {
            OpenShown(type);
            var shown = Shown();
            Assert.Equal(GameScreens.ChoiceButtonCount, shown.Count);
            Assert.Equal(shown.Count, shown.Distinct().Count());
            Assert.All(shown, s => Assert.Contains(s, allowed));
            // The remainder walks over the buttons: with three shown, the rounds take 0, 1, 2, 0,
            // 1, 2, 0, 1. Taking one also closes the choice, which the next round needs in order
            // to open its own.
            Assert.True(_choice.Choose(round % shown.Count));
        }
    }

    [Fact]
    public void AMinorChoiceRequestedWhileAMajorOneIsOpenWaitsAndOpensRightAfterTheTap()
    {
        OpenShown(MainUpgradeType.Major);
        Assert.True(_choice.TryOpen(MainUpgradeType.Minor));
        Assert.Equal(1, _choice.QueuedCount);
        Assert.Equal(MainUpgradeType.Major, _choice.CurrentMainUpgradeType);

        // Read before the press, because the buttons are filled again for the minor choice.
        var major = (MajorUpgradeType)Shown()[1]!;
        _choice.UpgradeButtonElements[1].Button!.Press();

        // No frame is stepped after the press: recording the upgrade and moving the waiting
        // request from the queue to the current one both happen within that call. Only the showing
        // of the second choice takes more frames.
        Assert.Equal(1, PlayerData.MajorUpgrades[major]);
        Assert.True(_choice.IsUpgradingNow);
        Assert.Equal(MainUpgradeType.Minor, _choice.CurrentMainUpgradeType);
        Assert.Equal(0, _choice.QueuedCount);
        Assert.True(_scene.Host.StepUntil(() => _choice.IsShown, maxFrames: 60));
        Assert.All(Shown(), s => Assert.IsType<MinorUpgradeType>(s));
    }

    [Fact]
    public void TheGameStandsStillFromTheShowingUntilAnUpgradeIsTaken()
    {
        var pause = _scene.Screens.Pause;
        Assert.True(_choice.TryOpen(MainUpgradeType.Minor));
        // A minor choice shows half a second of real time after the request; the game runs until then.
        _scene.Host.StepSeconds(0.4f);
        Assert.False(_choice.IsShown);
        Assert.Equal(1f, Time.TimeScale);
        // Together 0.4 and 0.15 make 0.55 seconds, just past the half second, so the two checks
        // enclose the moment of showing.
        _scene.Host.StepSeconds(0.15f);
        Assert.True(_choice.IsShown);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(pause.IsPaused);

        // The buttons pop up on real time although the game stands still.
        _scene.Host.StepSeconds(UpgradeContainer.PopUpTime + UpgradeContainer.PopUpStep * 2f + 0.1f);
        // The buttons start one PopUpStep apart, so the third one ends two steps after the first;
        // the extra 0.1 seconds is a margin. The scale is compared to three decimals because it is
        // the result of an animation.
        Assert.All(_choice.UpgradeButtonElements, b => Assert.Equal(1f, b.Container!.Transform.LocalScale.X, 3));

        Assert.True(_choice.Choose(0));
        Assert.False(_choice.IsShown);
        Assert.False(_choice.IsUpgradingNow);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(pause.IsPaused);
    }

    /// <summary>
    /// A button of -1 marks a key that must take nothing and leave the choice open. Alpha4 is the
    /// nearest such case, one past the last card.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Alpha1, 0)]
    [InlineData(KeyCode.Alpha2, 1)]
    [InlineData(KeyCode.Alpha3, 2)]
    [InlineData(KeyCode.Alpha4, -1)]
    [InlineData(KeyCode.Q, -1)]
    public void ANumberKeyTakesTheUpgradeOfItsButton(KeyCode key, int button)
    {
        OpenShown(MainUpgradeType.Minor);
        var shown = Shown();
        Press(key);
        if (button < 0)
        {
            Assert.True(_choice.IsShown);
            Assert.Empty(PlayerData.MinorUpgrades);
            return;
        }
        Assert.False(_choice.IsShown);
        // Single proves that one kind of upgrade was taken, and the value 1 that the key press
        // counted once although it spans two frames.
        Assert.Equal(1, Assert.Single(PlayerData.MinorUpgrades).Value);
        Assert.True(PlayerData.MinorUpgrades.ContainsKey((MinorUpgradeType)shown[button]!));
    }

    /// <summary>
    /// Both input ways run the same course over the cards, so keyboard and gamepad must agree on
    /// direction, wrapping and confirming.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MovingTheFocusAndConfirmingTakesTheFocusedUpgrade(bool gamepad)
    {
        OpenShown(MainUpgradeType.Minor);
        var shown = Shown();
        Assert.True(_choice.UpgradeButtonElements[0].FocusFrame!.ActiveSelf);
        if (gamepad)
        {
            // A stick still held from steering as the cards show moves nothing until it has come back to rest.
            _scene.Pointers.Stick = new System.Numerics.Vector2(0f, -0.9f);
            _scene.Host.StepFrames(3);
            Assert.Equal(0, _choice.FocusedIndex);
            _scene.Pointers.Stick = System.Numerics.Vector2.Zero;
            _scene.Host.Step();
        }
        for (int i = 0; i < 4; i++)
        {
            if (gamepad)
            {
                // A negative Y moves down and a positive one up. The stick goes back to zero for a
                // frame after each move, since one deflection counts as one step and a held stick
                // would not give the next.
                _scene.Pointers.Stick = new System.Numerics.Vector2(0f, i == 3 ? 0.9f : -0.9f);
                _scene.Host.Step();
                _scene.Pointers.Stick = System.Numerics.Vector2.Zero;
                _scene.Host.Step();
            }
            else
            {
                Press(i == 3 ? KeyCode.UpArrow : KeyCode.DownArrow);
            }
        }
        // Down three times wraps round to the first card, up once lands on the last.
        Assert.Equal(2, _choice.FocusedIndex);
        Assert.True(_choice.UpgradeButtonElements[2].FocusFrame!.ActiveSelf);
        Assert.False(_choice.UpgradeButtonElements[0].FocusFrame!.ActiveSelf);
        if (gamepad)
        {
            _scene.Pointers.GamepadButtonDown(GamepadButton.South);
            _scene.Host.Step();
            _scene.Pointers.GamepadButtonUp(GamepadButton.South);
        }
        else
        {
            Press(KeyCode.Return);
        }
        Assert.False(_choice.IsShown);
        Assert.True(PlayerData.MinorUpgrades.ContainsKey((MinorUpgradeType)shown[2]!));
    }

    [Fact]
    public void ATapOnACardTakesItsUpgrade()
    {
        OpenShown(MainUpgradeType.Major);
        _scene.Host.StepSeconds(1.1f);
        var shown = Shown();
        // The tap goes through the pointer input at the card's place on the screen, unlike
        // Button.Press, so it also covers the hit test. Down and up each get a frame of their own.
        var at = _choice.UpgradeButtonElements[1].Button!.RectTransform.ScreenRect.Center;
        _scene.Pointers.PointerDown(1, at);
        _scene.Host.Step();
        _scene.Pointers.PointerUp(1);
        _scene.Host.Step();
        Assert.False(_choice.IsShown);
        Assert.Equal(1, PlayerData.MajorUpgrades[(MajorUpgradeType)shown[1]!]);
    }

    [Fact]
    public void EscapeLeadsToTheMenuWithTheGameStillAndResumeBringsTheChoiceBack()
    {
        OpenShown(MainUpgradeType.Major);
        Nav.HandleEscapeButton();
        Assert.True(_scene.Host.StepUntil(() => _scene.Panels.ActiveView is MainMenuPanel, maxFrames: 10));
        Assert.Equal(0f, Time.TimeScale);
        // Behind the menu the choice takes no keys.
        Press(KeyCode.Alpha1);
        // The same key takes an upgrade further down once the HUD is back, so it is the menu in
        // front that blocks it here.
        Assert.Empty(PlayerData.MajorUpgrades);

        // Leaving the menu does not start the game again, because the choice is still waiting for
        // an answer. The time scale returns to 1 only when the upgrade is taken.
        _scene.Screens.MainMenuPanel.Resume();
        Assert.True(_scene.Host.StepUntil(() => _scene.Panels.ActiveView is InGamePanel, maxFrames: 10));
        Assert.True(_choice.IsShown);
        Assert.Equal(0f, Time.TimeScale);
        Press(KeyCode.Alpha1);
        Assert.Single(PlayerData.MajorUpgrades);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void ALevelsEndDropsTheOpenChoiceAndThoseWaiting()
    {
        OpenShown(MainUpgradeType.Major);
        _choice.TryOpen(MainUpgradeType.Minor);
        // Taking an upgrade would bring up the waiting minor choice; the end of a level must drop
        // it instead. No frame is stepped before the checks, so the clearing has to happen while
        // the event is raised.
        LevelBehaviour.RaiseCompleted(false);
        Assert.False(_choice.IsUpgradingNow);
        Assert.False(_choice.IsShown);
        Assert.Equal(0, _choice.QueuedCount);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// The first capital gets no space, so Health stays as it is, while DamageReduction is split
    /// before its R. The parameter is an object because values of both enums go through the same
    /// method.
    /// </summary>
    [Theory]
    [InlineData(MajorUpgradeType.HeavyBullets, "Heavy Bullets")]
    [InlineData(MajorUpgradeType.DroneRobot, "Drone Robot")]
    [InlineData(MajorUpgradeType.NewWeapon, "New Weapon")]
    [InlineData(MinorUpgradeType.FireRate, "Fire Rate")]
    [InlineData(MinorUpgradeType.DamageReduction, "Damage Reduction")]
    [InlineData(MinorUpgradeType.Health, "Health")]
    public void TitlesSplitTheNameBeforeEachInnerCapital(object type, string title) => Assert.Equal(title, UpgradeButtonElement.Title(type));

    [Fact]
    public void TheSkillBarShowsEachUpgradeOnceWithItsLevelAndEmptiesAtTheLevelsEnd()
    {
        var bar = _scene.Screens.SkillBar;
        _scene.Host.Step();
        _upgrades.Upgrade(MainUpgradeType.Minor, MinorUpgradeType.Damage);
        _upgrades.Upgrade(MainUpgradeType.Minor, MinorUpgradeType.Range);
        _upgrades.Upgrade(MainUpgradeType.Minor, MinorUpgradeType.Damage);
        _upgrades.Upgrade(MainUpgradeType.Minor, MinorUpgradeType.Damage);
        _upgrades.Upgrade(MainUpgradeType.Major, MajorUpgradeType.PoisonBullets);

        // Slots are given out in the order of first taking: Damage gets the first and Range the
        // second. Taking Damage again adds no slot but raises its text, and three times in all
        // gives LV3.
        var damage = bar.SlotOf(MinorUpgradeType.Damage)!;
        Assert.Same(bar.MinorSkillBarUpgradeElements[0], damage);
        Assert.Equal("LV3", damage.UpgradeElementText!.Value);
        Assert.Same(bar.MinorSkillBarUpgradeElements[1], bar.SlotOf(MinorUpgradeType.Range));
        Assert.Equal("LV1", bar.SlotOf(MinorUpgradeType.Range)!.UpgradeElementText!.Value);
        Assert.Same(bar.MajorSkillBarUpgradeElements[0], bar.SlotOf(MajorUpgradeType.PoisonBullets));
        Assert.Same(GameSprites.Icon(MajorUpgradeType.PoisonBullets), bar.MajorSkillBarUpgradeElements[0].Picture!.Sprite);
        // Two different minor upgrades fill two of the four minor slots, although four minor
        // upgrades were taken.
        Assert.Equal([true, true, false, false], bar.MinorSkillBarUpgradeElements.Select(s => s.IsUsed));

        LevelBehaviour.RaiseCompleted(true);
        Assert.Null(bar.SlotOf(MinorUpgradeType.Damage));
        Assert.All(bar.MinorSkillBarUpgradeElements.Concat(bar.MajorSkillBarUpgradeElements), s => Assert.False(s.IsUsed));
    }
}
