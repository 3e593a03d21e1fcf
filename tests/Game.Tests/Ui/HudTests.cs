/*
 * Checks the HUD's moving parts one at a time: the floor banner, the loading panel, pausing, the
 * UI scale, the camera choice, billboards and hit point bars. The panel tests run on a full
 * ScreensScene, while the others build just the objects they need on a bare TestHost. Time scale,
 * display size and camera index are static and shared, so a test creates its host or scene before
 * it sets or reads them. Expected values come from stepping the host by known times or from ratios
 * that can be worked out by hand.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Game.Data;
using Quillmoor.Game.Ui;
using ZettaNavigation.Models;

namespace Quillmoor.Game.Tests.Ui;

public sealed class HudTests
{
    [Fact]
    public void TheInGamePanelShowsTheLevelAndABannerForFourSecondsAfterEachFloorWhileOpen()
    {
        using var scene = new ScreensScene();
        PlayerData.PlayerLevel = 4;
        scene.Panels.Open(GameContentTypes.InGamePanel);
        var panel = scene.Screens.InGamePanel;
        var banner = panel.FloorClearedText!;
        Assert.Equal("LEVEL 4", panel.LevelText!.Value);
        Assert.False(banner.SceneObject.ActiveSelf);

        // Complete sets the floor number and then raises the event with no step between, so the
        // banner has to appear inside the event handler. It starts at scale zero and has grown to
        // full size 1.05 seconds later.
        scene.Level.Complete(floorNoAfter: 2);
        Assert.True(banner.SceneObject.ActiveSelf);
        Assert.Equal("FLOOR 2 CLEARED!", banner.Value);
        Assert.Equal(Vector3.Zero, banner.Transform.LocalScale);
        scene.Host.StepSeconds(1.05f);
        Assert.Equal(Vector3.One, banner.Transform.LocalScale);
        // 1.05 + 2.85 = 3.9 seconds after the event the banner is still up; another 0.2 makes 4.1,
        // past the four seconds, and it is gone.
        scene.Host.StepSeconds(2.85f);
        Assert.True(banner.SceneObject.ActiveSelf);
        scene.Host.StepSeconds(0.2f);
        Assert.False(banner.SceneObject.ActiveSelf);

        scene.Panels.Close();
        // A closed panel must let go of the level's event, or the completion below would bring up
        // its banner. After reopening the count has to be exactly 1, as a second subscription
        // would handle every floor twice.
        Assert.Equal(0, scene.Level.Subscribers);
        scene.Level.Complete(floorNoAfter: 3);
        Assert.False(banner.SceneObject.ActiveSelf);

        scene.Panels.Open(GameContentTypes.InGamePanel);
        Assert.Equal(1, scene.Level.Subscribers);
    }

    [Fact]
    public void TheLoadingPanelOpensWithItsSuccessFlagCleared()
    {
        using var scene = new ScreensScene();
        // Nullable so that a callback that never ran can be told from one that ran with false:
        // Assert.False fails on null as well as on true.
        bool? closedWith = null;
        var p = new PanelParams(GameContentTypes.LoadingPanel) { CloseCallback = ok => closedWith = ok };
        scene.Panels.Open(p);
        Assert.True(scene.Screens.LoadingPanel.SceneObject.ActiveSelf);
        scene.Panels.Close();
        Assert.False(closedWith);
    }

    [Fact]
    public void PressingPauseTwiceRestoresTimeScaleOneAndHidesThePlayIcon()
    {
        using var scene = new ScreensScene();
        scene.Panels.Open(GameContentTypes.InGamePanel);
        scene.Host.Step();
        var pause = scene.Screens.InGamePanel.GetComponentInChildren<PauseButtonElement>()!;
        Assert.False(pause.PlayIcon!.ActiveSelf);

        pause.OnClick();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(pause.PlayIcon.ActiveSelf);
        Assert.True(scene.Screens.Pause.IsPaused);

        // The same button toggles, so the second click has to undo all of the first: time scale
        // back to 1, play icon hidden, pause icon shown.
        pause.OnClick();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(pause.PlayIcon.ActiveSelf);
        Assert.True(pause.PauseIcon!.ActiveSelf);
        Assert.Contains(scene.Host.LogLines, l => l.Message.Contains("pause button click", StringComparison.Ordinal));

        // The pause card's play button resumes the same pause.
        pause.OnClick();
        // The play button sits below the play icon's object, so it is looked up from there once
        // the third click has paused the game again.
        var play = pause.PlayIcon.GetComponentInChildren<PlayButtonElement>()!;
        play.OnClick();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(play.PlayIcon!.ActiveSelf);
    }

    /// <summary>
    /// The scale is (width / height) / (1125 / 2436), held between 0.5 and 1.7. For 1080 × 1920
    /// that is 0.5625 / 0.4618 = 1.218. 2250 wide gives 2 and is cut to 1.7; 400 wide gives 0.356
    /// and is raised to 0.5.
    /// </summary>
    [Theory]
    [InlineData(1125f, 2436f, 1f)]
    [InlineData(2250f, 2436f, 1.7f)]
    [InlineData(1125f * 1.5f, 2436f, 1.5f)]
    [InlineData(400f, 2436f, 0.5f)]
    [InlineData(1080f, 1920f, 1.2181f)]
    public void TheUiScaleIsTheAspectOverTheReferenceClamped(float width, float height, float expected) =>
        Assert.Equal(expected, UIScaleUtility.ComputeScale(width, height, new Vector2(1125f, 2436f), 1.7f), 3);

    [Fact]
    public void TheUiScaleAppliesWhenEnabledAndIsUndoneWhenDisabled()
    {
        using var host = new TestHost();
        Display.Set(2250, 2436);
        var obj = new SceneObject("Scaled");
        // The object stays inactive during the set-up, so that the content already has its own
        // scale of 2 when SetActive(true) enables the component.
        obj.SetActive(false);
        var content = new SceneObject("Content", obj.Transform);
        content.Transform.LocalScale = new Vector3(2f);
        obj.AddComponent(new UIScaleUtility { ScaleContent = true });
        obj.SetActive(true);
        // The display's ratio is twice the reference and is cut to 1.7, which multiplies the
        // content's own scale: 2 × 1.7 = 3.4. Disabling has to bring back 2, not 1, so the earlier
        // scale must be restored.
        Assert.Equal(new Vector3(3.4f), content.Transform.LocalScale);
        obj.SetActive(false);
        Assert.Equal(new Vector3(2f), content.Transform.LocalScale);
    }

    [Fact]
    public void TheCameraControllerKeepsExactlyTheCameraAtTheIndexModuloTheCountActive()
    {
        using var host = new TestHost();
        var rig = new SceneObject("Rig");
        var controller = rig.AddComponent<CameraController>();
        var cams = new List<VirtualCamera>();
        for (int i = 0; i < 3; i++)
        {
            var c = new SceneObject("Cam " + i, rig.Transform).AddComponent<VirtualCamera>();
            cams.Add(c);
            controller.VirtualCameras.Add(c);
        }
        host.Step();
        Assert.Equal([true, false, false], cams.Select(c => c.SceneObject.ActiveSelf).ToArray());
        // With three cameras, 4 wraps to 1 and -1 wraps to 2. C#'s % gives -1 for the latter, so
        // the remainder has to be brought back into range. No step follows the assignment: setting
        // the index switches the cameras at once.
        CameraController.CurrentIndex = 4;
        Assert.Equal([false, true, false], cams.Select(c => c.SceneObject.ActiveSelf).ToArray());
        CameraController.CurrentIndex = -1;
        Assert.Equal([false, false, true], cams.Select(c => c.SceneObject.ActiveSelf).ToArray());
    }

    [Fact]
    public void ABillboardTakesTheMainCamerasRotation()
    {
        using var host = new TestHost();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Rotation = Rotation.Euler(30f, 45f, 0f);
        var bar = new SceneObject("Bar").AddComponent<BillboardHelper>();
        host.Step();
        var q = bar.Transform.Rotation;
        // A quaternion and its negative are the same rotation, so the absolute value of the dot
        // product is compared; near 1 means the two rotations agree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, camera.Transform.Rotation)) > 0.9999f);
    }

    [Fact]
    public void AHitPointBarFillsClampedAndToggles()
    {
        using var host = new TestHost();
        var unit = new SceneObject("Unit");
        var bar = GameScreens.CreateHpBar(unit.Transform, 1.5f, Color.White);
        bar.Fill(0.4f);
        Assert.Equal(0.4f, bar.FillImage!.FillAmount, 4);
        // A value above full, as 3 here, must end at exactly 1.
        bar.Fill(3f);
        Assert.Equal(1f, bar.FillImage.FillAmount);
        bar.Toggle(false);
        Assert.False(bar.SceneObject.ActiveSelf);
    }
}
