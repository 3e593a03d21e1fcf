/*
 * Exercises the showcase scene in a window and headless, and the command line options. The window
 * test sends synthetic mouse input at fixed frames, then checks the click counter, the draw counts
 * and one pixel of the saved screenshot. The headless test looks for errors and for signs of
 * animation after three seconds. The option test feeds argument lists to the parser and compares
 * what was read and how many problems were reported.
 */
using System.Numerics;
using Quillmoor.App;
using Quillmoor.App.Showcase;
using Quillmoor.Engine;
using Quillmoor.Engine.Desktop;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Tests.Shared;
using Raylib_cs;
using Image = Quillmoor.Engine.Ui.Image;

namespace Quillmoor.Quillmoor.Tests;

public sealed class ShowcaseTests
{
    [SkippableFact]
    public void TheShowcaseCountsSyntheticClicksAndSavesItsLastFrame()
    {
        Skip.IfNot(DisplayProbe.CanOpenDisplay(), DisplayProbe.NoDisplayMessage);
        var dir = Path.Combine(Path.GetTempPath(), "quillmoor-showcase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new EngineHost(new EngineHostOptions { Headless = false, Seed = 3, Console = TextWriter.Null, WriteLogFile = false });
            var errors = new List<string>();
            // Subscribed before the scene loads, so errors raised while loading are caught too.
            host.Log.LineWritten += (severity, line) => { if (severity == Engine.Diagnostics.LogSeverity.Error) errors.Add(line); };
            host.LoadScene(ShowcaseScene.Definition);
            string shot = Path.Combine(dir, "showcase.png");
            var runner = new DesktopRunner(host, new DesktopOptions { Frames = 60, ScreenshotPath = shot, FixedFrameDelta = 1f / 60f });
            // Set in the frame callback and used again for the second click and the pixel check.
            Vector2 centre = default;
            runner.BeforeFrame = frame =>
            {
                // The button's rectangle is read only after some frames have run, and before the
                // first press that needs it.
                if (frame == 10)
                {
                    var button = Scene.FindAll<Button>().Single(b => b.Name == ShowcaseScene.CountButtonName);
                    centre = button.GetComponent<RectTransform>()!.ScreenRect.Center;
                }
                // Pressed at frames 10 and 20 and released three frames later, which makes two
                // full clicks and the expected "Clicks: 2".
                if (frame is 10 or 20)
                {
                    SyntheticInput.MoveMouse(centre);
                    SyntheticInput.MouseDown();
                }
                if (frame is 13 or 23)
                    SyntheticInput.MouseUp();
            };
            Assert.Equal(0, WindowRun.RunOrSkip(runner));

            var label = Scene.FindAll<Text>().Single(t => t.Name == ShowcaseScene.CountLabelName);
            Assert.Equal("Clicks: 2", label.Value);
            Assert.Empty(errors);
            Assert.True(runner.Renderer!.MeshesDrawn >= 8);
            Assert.True(runner.Renderer.UiItemsDrawn >= 40);

            // Raylib allocates the image outside the garbage collector, so it has to be unloaded
            // by hand even when an assertion fails.
            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal(540, image.Width);
                Assert.Equal(960, image.Height);
                // The button's orange face (tinted while hovered) shows where it was clicked.
                var c = Raylib.GetImageColor(image, (int)centre.X + 95, image.Height - 1 - (int)centre.Y);
                // Ranges and not one exact colour, since the hover tint shifts the face.
                Assert.True(c.R > 200 && c.G is > 120 and < 175 && c.B < 60, $"button pixel {c.R},{c.G},{c.B}");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void TheShowcaseRunsHeadlessWithoutErrors()
    {
        using var host = new TestHost();
        host.Host.LoadScene(ShowcaseScene.Definition);
        // Three seconds in steps of 1/60 s is about 180 frames.
        host.StepSeconds(3f, 1f / 60f);
        Assert.Empty(host.Errors);
        var ring = Scene.FindAll<Image>().Single(i => i.Name == "Ring Fill");
        // Both ends are shut out: an empty or a full ring would not show it part way through its
        // fill.
        Assert.InRange(ring.FillAmount, 0.01f, 0.99f);
        var fx = Scene.FindFirst<ParticleEffect>()!;
        Assert.True(fx.ParticleCount > 10);
    }

    /// <summary>
    /// Columns after the arguments are headless, frames, seed and problem count. A bad value leaves
    /// its option null and adds one problem: "--frames -3 --fixed-delta 9" gives two. Repeated
    /// options are judged one by one, so of the three sizes two are reported.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "12", "--seed", "5" }, true, 12, 5, 0)]
    [InlineData(new[] { "--frames", "abc", "--bogus" }, false, null, null, 2)]
    [InlineData(new[] { "--screenshot" }, false, null, null, 1)]
    [InlineData(new[] { "--frames", "-3", "--fixed-delta", "9" }, false, null, null, 2)]
    [InlineData(new[] { "--size", "1280x720", "--size", "12x9999", "--size", "wide" }, false, null, null, 2)]
    [InlineData(new[] { "--quality-level", "1", "--quality-level", "11", "--quality-level", "low" }, false, null, null, 2)]
    public void OptionsAreReadAndBadOnesReportedNotFatal(string[] args, bool headless, int? frames, int? seed, int problems)
    {
        var c = CommandLine.Parse(args);
        Assert.Equal(headless, c.Headless);
        Assert.Equal(frames, c.Frames);
        Assert.Equal(seed, c.Seed);
        Assert.Equal(problems, c.Problems.Count);
    }
}
