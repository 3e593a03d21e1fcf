using Quillmoor.Engine;
using Quillmoor.Engine.Rendering;

namespace Quillmoor.Game.Combat;

/// <summary>
/// A unit's brief flash when hit: every mesh of the unit glows in the tint for <see cref="Duration"/> seconds of
/// game time, then gets back the glow it had. Runs its update only while a flash is on.
/// </summary>
public sealed class HitFlash : SceneComponent
{
    private readonly List<MeshRenderer> _renderers = new();
    private Color[] _original = new Color[16];
    private float _left;

    /// <summary>Seconds a flash lasts.</summary>
    public float Duration { get; set; } = 0.09f;

    /// <summary>True while a flash is on.</summary>
    public bool IsFlashing => _left > 0f;

    // Sizes the buffers for every mesh the unit has (hidden ones too), so no flash grows them.
    protected override void Awake()
    {
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        if (_original.Length < _renderers.Count)
            _original = new Color[_renderers.Count];
        _renderers.Clear();
    }

    /// <summary>Makes every mesh of the unit glow in <paramref name="tint"/>; a flash already on starts again.</summary>
    public void Flash(Color tint)
    {
        if (_left <= 0f)
        {
            // Taken anew at each flash: the unit's meshes change (weapons picked up, parts hidden).
            _renderers.Clear();
            SceneObject.GetComponentsInChildren(_renderers);
            if (_original.Length < _renderers.Count)
                _original = new Color[_renderers.Count * 2];
            for (int i = 0; i < _renderers.Count; i++)
                _original[i] = _renderers[i].Material.Emission;
        }
        for (int i = 0; i < _renderers.Count; i++)
            _renderers[i].Material.Emission = tint;
        _left = Duration;
        Enabled = true;
    }

    protected override void Update()
    {
        _left -= Time.DeltaTime;
        if (_left > 0f)
            return;
        Restore();
        Enabled = false;
    }

    protected override void OnDisable()
    {
        if (_left > 0f)
            Restore();
    }

    private void Restore()
    {
        _left = 0f;
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (!_renderers[i].IsDestroyed)
                _renderers[i].Material.Emission = _original[i];
        }
    }
}
