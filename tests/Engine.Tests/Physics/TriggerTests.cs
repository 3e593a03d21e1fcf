/*
 * Checks when trigger volumes report enter and exit, to which side, and in what order. A zone or
 * area and the character controllers near it usually write to one shared journal, so a single list
 * shows the order across both sides. Pairs are found during a step, which is why the tests step
 * before they expect an enter. Ending a pair by disabling a side is expected to report at once.
 * Several tests also check that the world's trigger pair count returns to zero.
 */
using System.Numerics;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;
using static Quillmoor.Engine.Tests.Physics.PhysicsFixtures;

namespace Quillmoor.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The caller gets the journal so that it can hand the same list to the walkers. The zone is
    /// given no rigid body, so these tests also show that a bare trigger collider notices
    /// controllers.
    /// </summary>
    private static (BoxCollider Zone, List<string> Journal) ZoneWithRecorder(Vector3 position, Vector3 size)
    {
        var journal = new List<string>();
        var zone = Box("Zone", position, size, trigger: true);
        zone.SceneObject.AddComponent<ContactRecorder>().Journal = journal;
        return (zone, journal);
    }

    private static CharacterController Walker(string name, Vector3 feet, List<string> journal)
    {
        var cc = Controller(name, feet);
        cc.SceneObject.AddComponent<ContactRecorder>().Journal = journal;
        return cc;
    }

    [Fact]
    public void EveryBodyWalkingThroughIsReportedOnceOnEntryAndOnceOnExitToBothSides()
    {
        using var host = new TestHost();
        Floor();
        var (_, journal) = ZoneWithRecorder(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var walkers = new List<CharacterController>();
        // The walkers start at x = -4, -5 and -6 and are spaced 0.5 apart in z. In 90 steps of 0.1
        // they cover 9 units and end at 5, 4 and 3, all beyond the zone's far face at x = 1.
        for (int i = 0; i < 3; i++)
            walkers.Add(Walker($"U{i}", new Vector3(-4f - i, 0f, 0.5f * i - 0.5f), journal));

        for (int step = 0; step < 90; step++)
        {
            foreach (var w in walkers)
                w.Move(new Vector3(0.1f, 0f, 0f));
            host.Step();
        }

        foreach (var w in walkers)
        {
            Assert.Equal(1, journal.Count(l => l == $"Zone>TriggerEnter:{w.Name}"));
            Assert.Equal(1, journal.Count(l => l == $"{w.Name}>TriggerEnter:Zone"));
            Assert.Equal(1, journal.Count(l => l == $"Zone>TriggerExit:{w.Name}"));
            Assert.Equal(1, journal.Count(l => l == $"{w.Name}>TriggerExit:Zone"));
            Assert.True(journal.IndexOf($"Zone>TriggerEnter:{w.Name}") < journal.IndexOf($"Zone>TriggerExit:{w.Name}"));
        }
        // Three walkers with four lines each make 12, so nothing else, such as the floor or
        // another walker, may have been reported.
        Assert.Equal(12, journal.Count);
        Assert.Equal(0, host.Host.PhysicsWorld.TriggerPairCount);
    }

    [Fact]
    public void AUnitStandingStillInsideStaysInside()
    {
        using var host = new TestHost();
        var (_, journal) = ZoneWithRecorder(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        Walker("U", Vector3.Zero, journal);

        host.StepSeconds(5f);

        // The exact list shows that staying inside repeats nothing, and that the trigger's side
        // hears before the unit's.
        Assert.Equal(new[] { "Zone>TriggerEnter:U", "U>TriggerEnter:Zone" }, journal);
    }

    public enum Leaving { DisableCollider, DeactivateObject, DestroyObject, DisableTrigger, TriggerTurnedSolid }

    [Theory]
    [InlineData(Leaving.DisableCollider)]
    [InlineData(Leaving.DeactivateObject)]
    [InlineData(Leaving.DestroyObject)]
    [InlineData(Leaving.DisableTrigger)]
    [InlineData(Leaving.TriggerTurnedSolid)]
    public void ExitIsReportedWhenASideGoesAwayWhileInside(Leaving how)
    {
        using var host = new TestHost();
        var (zone, journal) = ZoneWithRecorder(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var unit = Walker("U", Vector3.Zero, journal);
        var carrier = unit.SceneObject.AddComponent<UnitMarker>();
        var seenOnExit = new List<UnitMarker?>();
        zone.SceneObject.AddComponent<ExitProbe>().Seen = seenOnExit;
        // This step produces the enter lines, which are then cleared so that only what follows
        // from the leaving is counted.
        host.Step();
        journal.Clear();

        switch (how)
        {
            case Leaving.DisableCollider:
                unit.Enabled = false;
                break;
            case Leaving.DeactivateObject:
                unit.SceneObject.SetActive(false);
                break;
            case Leaving.DestroyObject:
                unit.SceneObject.Destroy();
                // Destruction takes effect with a step, while the other cases must have reported
                // their exit by the time the switch ends.
                host.Step();
                break;
            case Leaving.DisableTrigger:
                zone.Enabled = false;
                break;
            // Both colliders stay enabled here; the pair ends only because the zone is no longer a
            // trigger.
            case Leaving.TriggerTurnedSolid:
                zone.IsTrigger = false;
                break;
        }

        Assert.Contains("Zone>TriggerExit:U", journal);
        Assert.Contains("U>TriggerExit:Zone", journal);
        // The leaving unit can still be looked at from the exit handler.
        Assert.Equal(new[] { carrier }, seenOnExit);
        // Further frames must add neither a second exit nor a new enter, so the count stays at one
        // exit for each side.
        host.StepFrames(3);
        Assert.Equal(2, journal.Count);
        Assert.Equal(0, host.Host.PhysicsWorld.TriggerPairCount);
    }

    [Fact]
    public void AUnitThatComesBackAfterBeingDisabledEntersAgain()
    {
        using var host = new TestHost();
        var (_, journal) = ZoneWithRecorder(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        var unit = Walker("U", Vector3.Zero, journal);
        host.Step();
        unit.Enabled = false;
        host.Step();
        unit.Enabled = true;
        host.Step();

        // Two enters against one exit is right: the second stay is still going on when the test
        // ends.
        Assert.Equal(2, journal.Count(l => l == "Zone>TriggerEnter:U"));
        Assert.Equal(1, journal.Count(l => l == "Zone>TriggerExit:U"));
    }

    [Fact]
    public void ATriggerWhoseRadiusChangesReEvaluatesItsContacts()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var area = Sphere("Area", new Vector3(0f, 1f, 0f), 1f, trigger: true);
        area.SceneObject.AddComponent<ContactRecorder>().Journal = journal;
        Walker("U", new Vector3(3f, 0f, 0f), journal);
        host.Step();
        Assert.Empty(journal);

        // Nothing moves in this test. The unit stands at x = 3, outside radius 1 and inside radius
        // 4, so only the changed radius can start and end the contact.
        area.Radius = 4f;
        host.Step();
        Assert.Equal(new[] { "Area>TriggerEnter:U", "U>TriggerEnter:Area" }, journal);

        area.Radius = 1f;
        host.Step();
        Assert.Equal(new[] { "Area>TriggerEnter:U", "U>TriggerEnter:Area", "Area>TriggerExit:U", "U>TriggerExit:Area" }, journal);
    }

    [Fact]
    public void APooledTriggerSwitchedOffMovedAndSwitchedOnAgainReportsTheUnitsAtItsNewPlace()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var area = Sphere("Area", new Vector3(0f, 1f, 0f), 1f, trigger: true);
        area.SceneObject.AddComponent<ContactRecorder>().Journal = journal;
        Walker("A", Vector3.Zero, journal);
        Walker("B", new Vector3(6f, 0f, 0f), journal);
        host.Step();

        // The exit for A must come before the enter for B, although the area is moved and resized
        // while switched off. At its new place, with radius 1.5, it reaches B at x = 6 and no
        // longer A at 0.
        area.SceneObject.SetActive(false);
        area.Transform.Position = new Vector3(6f, 1f, 0f);
        area.Radius = 1.5f;
        area.SceneObject.SetActive(true);
        host.Step();

        Assert.Equal(new[]
        {
            "Area>TriggerEnter:A", "A>TriggerEnter:Area", "Area>TriggerExit:A", "A>TriggerExit:Area",
            "Area>TriggerEnter:B", "B>TriggerEnter:Area",
        }, journal);
    }

    [Fact]
    public void StaticCollidersAndIgnoredLayersDoNotTrigger()
    {
        using var host = new TestHost();
        var (_, journal) = ZoneWithRecorder(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        // The crate and the floor both touch the zone, but as colliders without a body they must
        // not be reported.
        Box("Crate", new Vector3(0.5f, 0.5f, 0f), Vector3.One);
        Floor();
        var ghost = Walker("Ghost", Vector3.Zero, journal);
        ghost.SceneObject.Layer = 9;
        // The full name is needed because plain Physics would mean this test's own namespace. The
        // ghost stands inside the zone, so only the ignored layer pair keeps the journal empty.
        Quillmoor.Engine.Physics.Physics.IgnoreLayerCollision(0, 9);

        host.StepFrames(5);

        Assert.Empty(journal);
    }

    [Fact]
    public void ASideEndedByTheOtherSidesEnterHandlerHearsNeitherEnterNorExit()
    {
        using var host = new TestHost();
        var (zone, journal) = ZoneWithRecorder(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        // A one-shot pickup: it switches the entering unit's collider off from its own enter handler.
        zone.SceneObject.GetComponent<ContactRecorder>()!.OnEnter = other => other.Enabled = false;
        Walker("U", Vector3.Zero, journal);

        host.StepFrames(3);

        // The zone hears first, and its handler ends the pair before the unit has been told. The
        // zone still gets an exit to match its enter, while the unit, which heard no enter, gets
        // no exit either.
        Assert.Equal(new[] { "Zone>TriggerEnter:U", "Zone>TriggerExit:U" }, journal);
        Assert.Equal(0, host.Host.PhysicsWorld.TriggerPairCount);
    }

    [Fact]
    public void AnExceptionInAHandlerIsLoggedAndTheOthersStillHear()
    {
        using var host = new TestHost();
        var (zone, journal) = ZoneWithRecorder(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        // This is a second recorder on the zone, beside the one from the helper, and it is the one
        // that throws. The unit's line below shows that the failure did not stop the round of
        // calls.
        zone.SceneObject.AddComponent<ContactRecorder>().OnEnter = _ => throw new InvalidOperationException("boom");
        Walker("U", Vector3.Zero, journal);

        host.Step();

        Assert.Contains("U>TriggerEnter:Zone", journal);
        Assert.Contains(host.Errors, e => e.Contains("boom") && e.Contains("OnTriggerEnter of"));
    }

    /// <summary>
    /// Holds nothing; the tests compare the instance itself to tell whether the lookup found the
    /// right unit.
    /// </summary>
    private sealed class UnitMarker : SceneComponent;

    /// <summary>Looks up the leaving collider's unit from the exit handler, as the game's area code does.</summary>
    private sealed class ExitProbe : SceneComponent
    {
        public List<UnitMarker?> Seen { get; set; } = new();

        /// <summary>
        /// The lookup runs inside the callback and not afterwards, so a unit already stripped of
        /// its components would leave a null in the list and fail the comparison.
        /// </summary>
        protected internal override void OnTriggerExit(Collider other) => Seen.Add(other.GetComponent<UnitMarker>());
    }
}
