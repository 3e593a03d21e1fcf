/*
 * Exercises the pressable button, the two-state switch and the settings popup's sound toggle on a
 * bare test host, without navigation. Widget callbacks write words into _journal, so a test can
 * check which events fired, how often and in what order. Button tests go through ScriptedInput and
 * need a host step for each pointer change to be noticed. Switch tests call Initialize and
 * SwitchState directly, then step the host to follow the animation.
 */
using System.Numerics;
using Game.ZettaTemplates.UI.Common;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;

namespace Quillmoor.Sdk.Tests.UiTemplates;

public sealed class WidgetTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly ScriptedInput _input = new();
    private readonly Canvas _canvas;
    private readonly List<string> _journal = new();

    public WidgetTests()
    {
        // Matches the canvas's reference resolution, so the positions given to the scripted
        // pointer are also canvas units.
        Display.Set(1000, 1000, 96f);
        UiSystem.Install(_host.Host, _input);
        _canvas = UiFactory.CreateCanvas("Canvas", referenceResolution: new Vector2(1000f, 1000f));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Places a 200 by 100 button at the centre, covering x from 400 to 600 and y from 450 to 550,
    /// so (500, 500) hits it and (900, 900) misses. The closing step lets the new button settle
    /// before any pointer arrives.
    /// </summary>
    private ZetButton Button()
    {
        var image = UiFactory.CreateImage(_canvas.Transform, "Button", Color.White);
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var button = image.SceneObject.AddComponent<ZetButton>();
        button.OnClick.AddListener(() => _journal.Add("click"));
        _host.Step();
        return button;
    }

    [Fact]
    public void AZetButtonSqueezesWhilePressedAndClicksOnReleaseOverIt()
    {
        var button = Button();
        _input.PointerDown(1, new Vector2(500f, 500f));
        _host.Step();
        Assert.True(button.isPressed);
        Assert.Empty(_journal);
        // The pressed flag is set within one step, but the scale is animated and needs this time
        // to reach 0.9.
        _host.StepSeconds(0.3f);
        Assert.Equal(0.9f, button.Transform.LocalScale.X, 3);

        _input.PointerUp(1);
        _host.Step();
        // The journal was still empty after the press, so the click belongs to the release.
        Assert.Equal(["click"], _journal);
        _host.StepSeconds(0.3f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void APressDraggedOffAZetButtonGivesNoClickAndLeavesItAtFullSize()
    {
        var button = Button();
        _input.PointerDown(1, new Vector2(500f, 500f));
        _host.StepSeconds(0.1f);
        _input.PointerMove(1, new Vector2(900f, 900f));
        // Leaving the button clears both flags while the pointer is still down, so the release
        // that follows finds nothing to click.
        _host.Step();
        Assert.False(button.isTargeted);
        Assert.False(button.isPressed);
        _input.PointerUp(1);
        _host.StepSeconds(0.3f);
        Assert.Empty(_journal);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    /// <summary>
    /// Builds a switch from bare elements. The knobs travel between x = -60 for off and x = 60 for
    /// on, and three listeners record the general click apart from the on and off events.
    /// </summary>
    private SliderButton Slider()
    {
        var root = UiFactory.CreateElement(_canvas.Transform, "Switch");
        var slider = root.SceneObject.AddComponent<SliderButton>();
        slider.ActiveImage = UiFactory.CreateImage(root.Transform, "Fill", Color.White);
        slider.EnabledPosition = UiFactory.CreateElement(root.Transform, "On");
        slider.EnabledPosition.AnchoredPosition = new Vector2(60f, 0f);
        slider.DisabledPosition = UiFactory.CreateElement(root.Transform, "Off");
        slider.DisabledPosition.AnchoredPosition = new Vector2(-60f, 0f);
        slider.EnabledKnob = UiFactory.CreateElement(root.Transform, "KnobOn");
        slider.DisabledKnob = UiFactory.CreateElement(root.Transform, "KnobOff");
        slider.OnClick.AddListener(() => _journal.Add("click"));
        slider.OnEnable.AddListener(() => _journal.Add("on"));
        slider.OnDisable.AddListener(() => _journal.Add("off"));
        return slider;
    }

    [Fact]
    public void InitializingASwitchOffFiresClickAndOffOnceWithoutAnimation()
    {
        var slider = Slider();
        slider.Initialize(false);
        // Initialize raises the same events as a real switch, the click first, so listeners run
        // during set-up too.
        Assert.Equal(["click", "off"], _journal);
        // No step has run, so both knobs were placed directly. They share one position, and only
        // the one matching the state is active.
        Assert.Equal(-60f, slider.EnabledKnob!.AnchoredPosition.X);
        Assert.Equal(-60f, slider.DisabledKnob!.AnchoredPosition.X);
        Assert.Equal(0f, slider.ActiveImage!.FillAmount);
        Assert.False(slider.EnabledKnob.SceneObject.ActiveSelf);
        Assert.True(slider.DisabledKnob.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SwitchingSlidesTheKnobsInHalfASecondAndTheFillIn058()
    {
        var slider = Slider();
        slider.Initialize(false);
        // Drops the entries that Initialize made, leaving only those of the switch.
        _journal.Clear();
        slider.SwitchState();
        Assert.Equal(["click", "on"], _journal);
        Assert.True(slider.IsEnabled);

        // The checks bracket both durations: at 0.48 seconds the knob is still moving, at 0.52 it
        // has arrived (0.5) but the fill has not, and at 0.60 the fill is complete (0.58).
        _host.StepSeconds(0.48f);
        Assert.True(slider.EnabledKnob!.AnchoredPosition.X < 60f);
        _host.StepSeconds(0.04f);
        Assert.Equal(60f, slider.EnabledKnob.AnchoredPosition.X, 3);
        Assert.True(slider.ActiveImage!.FillAmount < 1f);
        _host.StepSeconds(0.08f);
        Assert.Equal(1f, slider.ActiveImage.FillAmount, 3);
    }

    [Fact]
    public void TogglingSoundTwiceLeavesTheChoiceAndTheVolumeAsTheyWere()
    {
        // No audio button is assigned here, so ToggleVolume has to work without one.
        var popup = new SceneObject("Settings").AddComponent<SettingsPopup>();
        Application.AudioVolume = 1f;
        popup.ToggleVolume();
        // The first toggle ends in off, so the stored choice has to be on when the test starts.
        Assert.False(SettingsPopup.SoundSetting.SoundEnabled);
        Assert.Equal(0f, Application.AudioVolume);
        popup.ToggleVolume();
        Assert.True(SettingsPopup.SoundSetting.SoundEnabled);
        Assert.Equal(1f, Application.AudioVolume);
    }
}
