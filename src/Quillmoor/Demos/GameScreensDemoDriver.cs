using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;
using Quillmoor.Game.Data;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Ui;
using ZettaNavigation;
using ZettaNavigation.Models;

namespace Quillmoor.App.Demos;

/// <summary>
/// The screens demo's scripted tour, on game time: loading, the drag tutorial, the HUD, a cleared floor, the enemy
/// arrow (the camera turns away from the enemies), then the game-over panel won (claimed) and lost. In a window the
/// tour also steers: it queues mouse steps (<see cref="PointerScript"/>) that the program plays as synthetic input, so
/// the joystick appears under the pointer, ends the tutorial and moves the gunman. Headless, the tutorial is stopped.
/// </summary>
internal sealed class GameScreensDemoDriver : SceneComponent
{
    public const float InGameAt = 1.5f;
    public const float SteerAt = 3.6f;
    public const float SteerFor = 0.6f;
    public const float ReleaseAt = 5.3f;
    public const float TutorialEndsAt = 4.2f;
    public const float GunmanSpeed = 2.5f;
    public const float FloorClearedAt = 5.5f;
    public const float TurnAwayAt = 10f;
    public const float WonAt = 12.5f;
    public const float ClaimAt = 14.5f;
    public const float LostAt = 19f;

    private float _time;
    private int _step;

    public required GameScreens Screens { get; init; }

    public required DemoFloor Floor { get; init; }

    public required Transform Player { get; init; }

    public List<Transform> Enemies { get; set; } = new();

    public bool Tour { get; set; }

    public bool TutorialCompleted { get; private set; }

    /// <summary>Mouse steps for the window to play, oldest first (engine screen points).</summary>
    public Queue<(DemoPointerAction Action, Vector2 Position)> PointerScript { get; } = new();

    private Vector2 PressPoint => new(Display.Width * 0.5f, Display.Height * 0.22f);

    private Vector2 SteerOffset => new Vector2(0.55f, 0.45f) * (Display.Height * 0.08f);

    protected override void Start()
    {
        PlayerData.PlayerLevel = 3;
        PlayerData.CurrencyAmount = 1240;
        Nav.Panel?.Open(GameContentTypes.LoadingPanel);
    }

    protected override void Update()
    {
        var joystick = Screens.Joystick;
        Player.Position += new Vector3(joystick.Horizontal, 0f, -joystick.Vertical) * (GunmanSpeed * Time.DeltaTime);
        if (!Tour)
            return;
        _time += Time.DeltaTime;
        if (_time >= SteerAt && _time <= SteerAt + SteerFor + 0.1f)
        {
            float k = GameMath.Clamp01((_time - SteerAt) / SteerFor);
            PointerScript.Enqueue((DemoPointerAction.Move, PressPoint + SteerOffset * k));
        }
        switch (_step)
        {
            case 0 when _time >= InGameAt:
                Nav.Panel?.ChangePanel(GameContentTypes.InGamePanel);
                Screens.Tutorials.Play(TutorialType.Drag, () => TutorialCompleted = true, GameScreens.DragToMove);
                _step++;
                break;
            case 1 when _time >= SteerAt:
                PointerScript.Enqueue((DemoPointerAction.Move, PressPoint));
                PointerScript.Enqueue((DemoPointerAction.Down, PressPoint));
                _step++;
                break;
            case 2 when _time >= TutorialEndsAt:
                // Nobody played the press (no window): end the hint the way a press would.
                if (Screens.Tutorials.ActiveTutorial is not null)
                    Screens.Tutorials.StopActiveTutorial();
                _step++;
                break;
            case 3 when _time >= ReleaseAt:
                PointerScript.Enqueue((DemoPointerAction.Up, PressPoint + SteerOffset));
                _step++;
                break;
            case 4 when _time >= FloorClearedAt:
                Floor.Complete();
                _step++;
                break;
            case 5 when _time >= TurnAwayAt:
                CameraController.CurrentIndex = 1;
                _step++;
                break;
            case 6 when _time >= WonAt:
                CameraController.CurrentIndex = 0;
                PlayerData.PlayerLevel = 3;
                Nav.Panel?.ChangePanel(new GameOverPanelParams(true, 150, () => PlayerData.PlayerLevel += 1));
                _step++;
                break;
            case 7 when _time >= ClaimAt:
                Screens.GameOverPanel.ClaimButton?.Press();
                _step++;
                break;
            case 8 when _time >= LostAt - 0.2f:
                // The same panel again: close it first, as the game does between two levels.
                Nav.Panel?.Close();
                _step++;
                break;
            case 9 when _time >= LostAt:
                Nav.Panel?.Open(new GameOverPanelParams(false, 120));
                _step++;
                break;
        }
    }
}
