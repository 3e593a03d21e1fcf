/*
 * Builds the complete set of game screens for the UI tests, without a real level or real pointers
 * behind them. The constructor sets up the host, display, UI system and navigation, lets
 * GameScreens build the panels, and steps one frame, so a test starts with everything in place.
 * Tests then open panels through Panels, read elements through Screens, and act on the game
 * through Level and Host.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Devices;
using Quillmoor.Engine.Rendering;
using Quillmoor.Engine.Testing;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Ui;
using ZettaNavigation;

namespace Quillmoor.Game.Tests.Ui;

/// <summary>
/// The game's screens as the game builds them, on a 1080 × 1920 screen, with a stub level (optionally on a given
/// data folder, whose preferences file opens when first used).
/// </summary>
internal sealed class ScreensScene : IDisposable
{
    public readonly TestHost Host;
    public readonly ScriptedInput Pointers = new();
    public readonly StubLevel Level = new();
    public readonly GameScreens Screens;
    public readonly PanelManager Panels;

    public ScreensScene(bool adsAvailable = false, string? dataDirectory = null)
    {
        Host = new TestHost(dataDirectory: dataDirectory);
        // Set before a canvas is created, so that the screens are laid out for this size from the
        // start.
        Display.Set(1080, 1920, 96f);
        UiSystem.Install(Host.Host, Pointers);
        var nav = new SceneObject("Navigation").AddComponent<Nav>();
        var canvas = GameScreens.CreateCanvas("Panels", 0);
        Panels = canvas.SceneObject.AddComponent<PanelManager>();
        nav.PanelManager = Panels;
        Screens = GameScreens.Build(Panels, Level, adsAvailable);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    internal sealed class StubLevel : IInGameLevelSource
    {
        public event Action<bool>? FloorCompleted;

        public bool IsLevelLoaded => true;

        public int CurrentFloorNo { get; set; }

        public int FloorCount { get; set; }

        public int FloorNumberInPlay { get; set; }

        public IReadOnlyList<Transform> LiveEnemies { get; } = new List<Transform>();

        /// <summary>
        /// Stores the number before raising the event, because a handler reads CurrentFloorNo while
        /// it runs.
        /// </summary>
        public void Complete(int floorNoAfter)
        {
            CurrentFloorNo = floorNoAfter;
            FloorCompleted?.Invoke(true);
        }

        /// <summary>
        /// An event without handlers is null, which counts as 0. Tests use this to see whether a
        /// closed panel has let go of the level.
        /// </summary>
        public int Subscribers => FloorCompleted?.GetInvocationList().Length ?? 0;
    }
}
