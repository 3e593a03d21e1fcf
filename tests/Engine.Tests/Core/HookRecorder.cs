/*
 * Lets lifecycle tests see which hooks ran and in what order. Recorders given the same journal
 * write into one list, so the order across objects shows too, and the two callbacks let a test act
 * from inside Awake or Update.
 */
using Quillmoor.Engine;

namespace Quillmoor.Engine.Tests.Core;

/// <summary>Records every hook call as "name:Hook" into a shared journal.</summary>
internal sealed class HookRecorder : SceneComponent
{
    /// <summary>
    /// The default list belongs to this recorder alone. To share one, set it before AddComponent,
    /// since Awake may write to it during that call.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public Action<HookRecorder>? OnAwake { get; set; }
    public Action<HookRecorder>? OnUpdate { get; set; }

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    /// <summary>
    /// The entry is written before the callback runs, so it comes ahead of whatever the callback
    /// causes and stays even if the callback throws.
    /// </summary>
    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected internal override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected internal override void OnApplicationQuit() => Note("Quit");
}
