/*
 * Checks a unit's hit points and death signal together with the floating numbers its hits produce.
 * A hit through ApplyDamage lowers CurrentHp, updates the bar, may raise the static Dead event and
 * takes a number from the pool. The number then rises, fades and goes back as the host is stepped.
 * The threshold test calls GetDamageType alone, and the colour test follows the same bounds
 * through a real hit.
 */
using System.Numerics;
using Quillmoor.Engine;
using Quillmoor.Engine.Ui;
using Quillmoor.Game.Combat;
using Quillmoor.Game.Content;
using Quillmoor.Game.Flow;
using Quillmoor.Game.Ui;

namespace Quillmoor.Game.Tests.Combat;

/// <summary>Hit points, the death signal and the damage numbers of a unit.</summary>
public sealed class UnitTests : IDisposable
{
    private readonly CombatScene _scene = new();
    private readonly List<UnitBase> _deaths = new();

    /// <summary>
    /// Dead is static and reports any unit, so the list is hooked up before a test makes its first
    /// one.
    /// </summary>
    public UnitTests() => UnitBase.Dead += _deaths.Add;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Numbers in the pool still exist in the scene, switched off, so only active ones count as
    /// shown.
    /// </summary>
    private List<FloatingTextBehaviour> LiveNumbers() =>
        Scene.FindAll<FloatingTextBehaviour>().Where(n => n.SceneObject.ActiveInHierarchy).ToList();

    [Fact]
    public void DamageBeyondTheRemainingHitPointsEmptiesTheBarRaisesOneDeathAndShowsTheFullDamage()
    {
        var unit = _scene.Unit(Vector3.Zero, maxHp: 50);
        var bar = new SceneObject("Bar", unit.Transform).AddComponent<HpBarElement>();
        bar.FillImage = bar.SceneObject.AddComponent<Image>();
        unit.HpBarElement = bar;
        // Set again although the value is the same, after the bar was attached, so that the bar
        // starts from a known state.
        unit.CurrentHp = 50;

        unit.ApplyDamage(30, Vector3.Zero);
        Assert.Equal(20, unit.CurrentHp);
        Assert.Equal(0.4f, bar.FillImage.FillAmount, 5);

        // Only 20 points are left: the hit points stop at 0 instead of -60, while the number shows
        // the whole 80.
        unit.ApplyDamage(80, Vector3.Zero);
        Assert.Equal(0, unit.CurrentHp);
        Assert.Equal(0f, bar.FillImage.FillAmount);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal([unit], _deaths);
        Assert.Contains(LiveNumbers(), n => n.Text!.Text == "80");

        // A second hit in the same frame after death changes nothing and shows nothing.
        int numbers = LiveNumbers().Count;
        unit.ApplyDamage(10, Vector3.Zero);
        Assert.Equal(0, unit.CurrentHp);
        Assert.Single(_deaths);
        Assert.Equal(numbers, LiveNumbers().Count);
        Assert.False(unit.IsAlive);
        Assert.False(unit.CanBeTarget);
    }

    [Fact]
    public void HealingStopsAtTheMaximum()
    {
        var unit = _scene.Unit(Vector3.Zero, maxHp: 100);
        unit.ApplyDamage(30, Vector3.Zero);
        // 70 + 500 is cut to the maximum of 100 by the setter, so callers may add without
        // checking.
        unit.CurrentHp += 500;
        Assert.Equal(100, unit.CurrentHp);
        Assert.Equal(100, unit.DefaultMaxHp);
    }

    [Fact]
    public void ALivingUnitWhoseObjectIsInactiveCannotBeTargeted()
    {
        var unit = _scene.Unit(Vector3.Zero);
        Assert.True(unit.CanBeTarget);
        unit.SceneObject.SetActive(false);
        // Alive and targetable are separate: hit points decide the first, the second also needs an
        // active object.
        Assert.True(unit.IsAlive);
        Assert.False(unit.CanBeTarget);
    }

    /// <summary>
    /// From 40 percent of the maximum a hit is High, from 60 percent Critic. A negative hit stays
    /// Normal, and with a maximum of 0 a hit of 1 counts as Critic.
    /// </summary>
    [Theory]
    [InlineData(100, 39, DamageType.Normal)]
    [InlineData(100, 40, DamageType.High)]
    [InlineData(100, 59, DamageType.High)]
    [InlineData(100, 60, DamageType.Critic)]
    [InlineData(100, 250, DamageType.Critic)]
    [InlineData(100, -5, DamageType.Normal)]
    [InlineData(0, 1, DamageType.Critic)]
    public void TheDamageTypeIsTheHitsShareOfTheMaximumWithInclusiveBounds(int maxHp, int damage, DamageType expected) =>
        Assert.Equal(expected, FloatingTextController.GetDamageType(maxHp, damage));

    [Theory]
    [InlineData(39, DamageType.Normal)]
    [InlineData(40, DamageType.High)]
    [InlineData(60, DamageType.Critic)]
    public void ANumberTakesTheColourOfItsDamageType(int damage, DamageType type)
    {
        var unit = _scene.Unit(Vector3.Zero, maxHp: 100);
        unit.ApplyDamage(damage, Vector3.Zero);
        var number = Assert.Single(LiveNumbers());
        Assert.Equal(_scene.Templates.Balance.DamageTypeColors[type], number.Text!.Color);
        // Read before any step, since the number starts to rise once time passes.
        Assert.Equal(unit.FloatingTextTransform.Position, number.Transform.Position);
    }

    [Fact]
    public void ANumberRisesTwoUnitsFadesAndReturnsToItsPoolAfterOneSecond()
    {
        var unit = _scene.Unit(Vector3.Zero, maxHp: 100);
        float start = unit.FloatingTextTransform.Position.Y;
        unit.ApplyDamage(10, Vector3.Zero);
        var number = Assert.Single(LiveNumbers());

        // At 0.6 s the rise of 2 is complete and the number still opaque. At 0.9 s it is fading
        // and at 1.1 s it is back in the pool.
        _scene.Host.StepSeconds(0.6f);
        Assert.Equal(start + 2f, number.Transform.Position.Y, 3);
        Assert.Equal(1f, number.Alpha);
        _scene.Host.StepSeconds(0.3f);
        Assert.InRange(number.Alpha, 0f, 0.99f);
        _scene.Host.StepSeconds(0.2f);
        Assert.False(number.SceneObject.ActiveSelf);
        Assert.Contains(number.SceneObject, _scene.Pooling.GetPool(_scene.Templates.DamageNumber)!.PooledObjects);
    }

    [Fact]
    public void ACriticalNumberGrowsShrinksAndGrowsAgainThenComesBackAtItsOwnScale()
    {
        var unit = _scene.Unit(Vector3.Zero, maxHp: 100);
        unit.ApplyDamage(60, Vector3.Zero);
        var number = Assert.Single(LiveNumbers());
        var scale = number.InitialScale.X;

        // The scale swings in legs of 0.3 s: up to 1.5 times, back to 1, and up again. The number
        // ends while enlarged, so its own scale must be restored, or the next hit using this copy
        // would start too big.
        _scene.Host.StepSeconds(0.3f);
        Assert.Equal(scale * 1.5f, number.Transform.LocalScale.X, 2);
        _scene.Host.StepSeconds(0.3f);
        Assert.Equal(scale, number.Transform.LocalScale.X, 2);
        _scene.Host.StepSeconds(0.3f);
        Assert.Equal(scale * 1.5f, number.Transform.LocalScale.X, 2);
        _scene.Host.StepSeconds(0.2f);
        Assert.Equal(scale, number.Transform.LocalScale.X, 5);
        Assert.False(number.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NumbersAreReusedFromThePoolAndALevelsEndReturnsEveryOneAtOnce()
    {
        var unit = _scene.Unit(Vector3.Zero, maxHp: 1000);
        for (int i = 0; i < 6; i++)
            unit.ApplyDamage(1, Vector3.Zero);
        var pool = _scene.Pooling.GetPool(_scene.Templates.DamageNumber)!;
        Assert.Equal(6, LiveNumbers().Count);
        Assert.Equal(6, pool.AllObjects.Count);

        _scene.Host.StepSeconds(0.3f);
        // The numbers are only 0.3 s old, so it is the level's end that returns them, not their
        // own running out. It does so without a further step, and for a lost level too.
        LevelBehaviour.RaiseCompleted(false);
        Assert.Empty(LiveNumbers());
        Assert.Equal(6, pool.PooledObjects.Count);

        // No tween of a returned number fires later: the next numbers come from the same copies and stay up.
        unit.ApplyDamage(1, Vector3.Zero);
        // Half a second is within the new number's own second, so it must still be up. A leftover
        // tween that returned the copy early would empty the list.
        _scene.Host.StepSeconds(0.5f);
        Assert.Single(LiveNumbers());
        Assert.Equal(6, pool.AllObjects.Count);
    }

    [Fact]
    public void ANumberTemplateWithoutItsBehaviourShowsNothing()
    {
        var bare = new ObjectTemplate("BareNumber", _ => { });
        _scene.Pooling.ObjectDatas.Add(new Quillmoor.Game.Helpers.ObjectData { ObjectPrefab = bare, Count = 1 });
        // Run again after the entry was added, so that the bare template has a pool of its own
        // before it becomes the number template.
        _scene.Pooling.InitObjectPooling();
        _scene.Numbers.FloatingTextTemplate = bare;
        var unit = _scene.Unit(Vector3.Zero);
        unit.ApplyDamage(10, Vector3.Zero);
        // The damage counts even though no number can be shown, and the missing behaviour raises
        // no error.
        Assert.Equal(90, unit.CurrentHp);
        Assert.Empty(LiveNumbers());
        Assert.Empty(_scene.Host.Errors);
    }
}
