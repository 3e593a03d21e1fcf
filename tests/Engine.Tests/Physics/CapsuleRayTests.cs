/*
 * Compares the ray test of CapsuleColliderShape with Jitter's CapsuleShape on 2000 random rays per
 * size. Both must agree on hit or miss and on the distance; hits from outside are also checked for
 * their normal and for lying on the surface. The fixed seed repeats the same rays on each run.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Quillmoor.Engine.Physics;
using Quillmoor.Engine.Testing;

namespace Quillmoor.Engine.Tests.Physics;

public class CapsuleRayTests
{
    [Theory]
    [InlineData(0.4f, 1.2f)]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.5f, 0f)]
    public void TheClosedFormCapsuleRayAgreesWithJittersGeneralRayTest(float radius, float length)
    {
        using var host = new TestHost();
        var ours = new CapsuleColliderShape(new CapsuleCollider(), radius, length);
        var reference = new CapsuleShape(radius, length);
        var random = new Random(5);
        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            var origin = new Vector3(Next(random) * 3f, Next(random) * 3f, Next(random) * 3f);
            // Aims inside the capsule's bounding box, shrunk to 80 percent, so that many rays hit.
            var target = new Vector3(Next(random) * radius, Next(random) * (length / 2f + radius), Next(random) * radius) * 0.8f;
            var direction = (target - origin) * (0.5f + (float)random.NextDouble());
            // One ray in seven gets a free direction, which adds misses.
            if (i % 7 == 0)
                direction = new Vector3(Next(random), Next(random), Next(random));
            JVector o = origin, dir = direction;

            bool expected = reference.LocalRayCast(in o, in dir, out var expectedNormal, out float expectedLambda);
            bool actual = ours.LocalRayCast(in o, in dir, out var normal, out float lambda);

            if (expected != actual)
            {
                // Only a grazing ray may differ: Jitter's iterative test works to a tolerance.
                bool wider = new CapsuleColliderShape(new CapsuleCollider(), radius * 1.02f, length).LocalRayCast(in o, in dir, out _, out _);
                // For radius 0.4, the ray must hit at 0.408 and miss at 0.392.
                bool narrower = new CapsuleColliderShape(new CapsuleCollider(), radius * 0.98f, length).LocalRayCast(in o, in dir, out _, out _);
                Assert.True(wider && !narrower, $"ray {origin} + t·{direction}: Jitter says {expected}, closed form {actual}");
                continue;
            }
            if (!expected)
                continue;
            hits++;
            Assert.Equal(expectedLambda, lambda, 2e-3f);
            if (expectedLambda <= 0f)
                continue;
            // Jitter's general test is iterative and its normals are only roughly right on small shapes; the hit
            // point must lie on the surface exactly.
            Assert.True(Vector3.Distance(expectedNormal, normal) < 0.1f, $"normal {normal} against {expectedNormal}");
            var point = origin + direction * lambda;
            // Nearest point on the inner segment: with length 1.2, a hit at height 0.9 is measured
            // from 0.6, the centre of the cap.
            var onAxis = new Vector3(0f, Math.Clamp(point.Y, -length / 2f, length / 2f), 0f);
            Assert.Equal(radius, Vector3.Distance(point, onAxis), 1e-3f);
        }
        // Guards against a run that passes because few rays reached the checks.
        Assert.True(hits > 300, $"only {hits} rays hit");
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);
}
