using System.Globalization;
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Diagnostics;
using Quillmoor.Engine.Tweening;
using Quillmoor.Game.Helpers;
using ZettaUtils;

namespace Quillmoor.Game.Combat;

/// <summary>Shows the damage numbers: a pooled number per hit, coloured by how large the hit is.</summary>
public sealed class FloatingTextController : SingletonBehaviour<FloatingTextController>
{
    /// <summary>Hits of at least this fraction of the maximum are <see cref="DamageType.High"/>.</summary>
    public const float HighThreshold = 0.4f;

    /// <summary>Hits of at least this fraction of the maximum are <see cref="DamageType.Critic"/>.</summary>
    public const float CriticThreshold = 0.6f;

    // Damage values are small integers; their texts are made once so that a hit allocates nothing, the usual ones
    // while the scene loads.
    private const int CachedNumberCount = 4096;
    private const int PreparedNumberCount = 1024;

    private readonly string?[] _numberTexts = new string?[CachedNumberCount];
    private DamageTypeColorDictionary _damageTypeColorDictionary = new();
    private bool _missingColorReported;

    /// <summary>The damage-number template; it needs its own pool in the scene's pooling list.</summary>
    public ObjectTemplate? FloatingTextTemplate { get; set; }

    /// <summary>The colour of each damage type (authored).</summary>
    public DamageTypeColorDictionary DamageTypeColorDictionary
    {
        get => _damageTypeColorDictionary;
        set => _damageTypeColorDictionary = value ?? new DamageTypeColorDictionary();
    }

    protected override void OnAwake()
    {
        for (int n = 0; n < PreparedNumberCount; n++)
            NumberText(n);
    }

    /// <summary>The damage type of a hit: the fraction of the maximum, clamped to 0 to 1; 0.6 and more is critical, 0.4 and more high.</summary>
    public static DamageType GetDamageType(int maxHp, int damage)
    {
        float r = PercentHelper.GetPercent(damage, 0f, maxHp) / 100f;
        if (r >= CriticThreshold)
            return DamageType.Critic;
        return r >= HighThreshold ? DamageType.High : DamageType.Normal;
    }

    /// <summary>A rising, fading number for one hit at the anchor's position; critical hits pulse while they rise.</summary>
    public void CreateFloatingText(int maxHp, int damage, Transform floatingTextTransform)
    {
        if (FloatingTextTemplate is null)
        {
            ReportOnce("FloatingTextController has no damage-number template; no numbers are shown.");
            return;
        }
        var pooling = ObjectPooling.Instance;
        if (pooling is null)
            return;
        var instance = pooling.Spawn(FloatingTextTemplate, floatingTextTransform.Position, Quaternion.Identity);
        var text = instance.GetComponent<FloatingTextBehaviour>();
        if (text is null)
            return;

        var type = GetDamageType(maxHp, damage);
        text.SetText(NumberText(damage), ColorOf(type));

        var node = instance.Transform;
        var sequence = Tweens.Sequence()
            .Join(node.TweenMoveY(node.Position.Y + 2f, 0.5f));
        if (type == DamageType.Critic)
            sequence.Join(node.TweenScale(node.LocalScale * 1.5f, 0.3f).SetLoops(3, LoopType.Yoyo));
        sequence.Insert(0.8f, Tweens.To(text, static o => ((FloatingTextBehaviour)o).Alpha,
            static (o, v) => ((FloatingTextBehaviour)o).Alpha = v, 0f, 0.2f));
        sequence.SetTarget(text).OnComplete(text.OnSequenceCompleted);
    }

    private string NumberText(int damage)
    {
        if ((uint)damage < CachedNumberCount)
            return _numberTexts[damage] ??= damage.ToString(CultureInfo.InvariantCulture);
        return damage.ToString(CultureInfo.InvariantCulture);
    }

    private Color ColorOf(DamageType type)
    {
        if (_damageTypeColorDictionary.TryGetValue(type, out var color))
            return color;
        ReportOnce($"FloatingTextController has no colour for damage type {type}; white is used.");
        return Color.White;
    }

    private void ReportOnce(string message)
    {
        if (_missingColorReported)
            return;
        _missingColorReported = true;
        Log.Error(message);
    }
}
