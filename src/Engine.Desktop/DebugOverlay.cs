using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Quillmoor.Engine.Desktop;

/// <summary>
/// The F3 figures in the top-left corner: frame rate, frame time and the draw calls of the scene and the UI. The text
/// is rebuilt four times a second, so the overlay itself stays cheap.
/// </summary>
internal sealed class DebugOverlay
{
    private const double RefreshSeconds = 0.25;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrame;
    private double _lastRefresh = double.NegativeInfinity;
    private double _frameSum;
    private int _frames;
    private string _text = "";

    public void Draw(DrawCallCounts calls, int meshes, int uiBatches)
    {
        double now = _clock.Elapsed.TotalSeconds;
        _frameSum += now - _lastFrame;
        _frames++;
        _lastFrame = now;
        if (now - _lastRefresh >= RefreshSeconds)
        {
            double ms = _frames > 0 ? _frameSum * 1000.0 / _frames : 0.0;
            _text = string.Create(CultureInfo.InvariantCulture,
                $"{(ms > 0 ? 1000.0 / ms : 0):F0} fps  {ms:F1} ms\nscene: {calls.Scene} draw calls for {meshes} meshes\n  {calls.InstancedBatches} instanced, {calls.ShadowBatches} shadow, {calls.MeshDraws} single\nui: {uiBatches} batches");
            _frameSum = 0;
            _frames = 0;
            _lastRefresh = now;
        }
        Raylib.DrawRectangle(6, 6, 400, 88, new Raylib_cs.Color(0, 0, 0, 170));
        Raylib.DrawText(_text, 14, 12, 18, new Raylib_cs.Color(120, 255, 140, 255));
    }
}
