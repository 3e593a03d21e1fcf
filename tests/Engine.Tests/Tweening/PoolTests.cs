using Quillmoor.Engine.Tweening;

namespace Quillmoor.Engine.Tests.Tweening;

public class PoolTests : TweenTestBase
{
    [Fact]
    public void ReservedTweensPlayLikeNewOnesAndGoBackToThePool()
    {
        var manager = Host.Host.Tweens;
        manager.Reserve(4);
        int reserved = manager.PooledCount;
        int completes = 0, calls = 0;

        var sequence = Tweens.Sequence().Append(TweenValue(10f, 1f)).AppendCallback(() => calls++);
        sequence.OnComplete(() => completes++);
        // Both came out of the reserve: nothing was made for them.
        Assert.Equal(reserved - 2, manager.PooledCount);
        Host.StepSeconds(1.1f);

        Assert.Equal(10f, Value);
        Assert.Equal(1, calls);
        Assert.Equal(1, completes);
        Assert.Equal(reserved, manager.PooledCount);

        // A full reserve is left as it is.
        manager.Reserve(4);
        Assert.Equal(reserved, manager.PooledCount);
    }
}
