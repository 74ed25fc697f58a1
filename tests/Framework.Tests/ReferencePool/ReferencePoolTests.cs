/*
 * Checks that the reference pool reuses, clears, counts and refuses objects as it should. The
 * static ReferencePool calls work on the pool of the current runtime, so a test that creates a
 * second host has to make its own runtime current again before it goes on. The nested types each
 * serve a purpose: Token carries a value to be cleared, the Fresh types are kept for exact counts,
 * and the last two are there to be refused.
 */
using TestSupport;

namespace Framework.Tests.Pooling;

public sealed class ReferencePoolTests : IDisposable
{
    private sealed class Token : IReference
    {
        public int Value;
        public void Clear() => Value = 0;
    }

    /// <summary>
    /// Used by the counter test alone, so that its numbers depend on nothing else; Fresh2 does the
    /// same for Add and Remove.
    /// </summary>
    private sealed class Fresh : IReference
    {
        public void Clear() { }
    }

    private sealed class Fresh2 : IReference
    {
        public void Clear() { }
    }

    /// <summary>
    /// Implements IReference, so being abstract is the only reason to refuse it.
    /// </summary>
    private abstract class Abstract : IReference
    {
        public void Clear() { }
    }

    private sealed class NotPooled { }

    // Its own runtime, so the pool it checks is its own.
    private readonly Engine.Hosting.HeadlessHost m_Host = Engine.Hosting.HeadlessHost.CreateWithFakeClock();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void A_released_object_comes_back_cleared()
    {
        // Empties the pool for this type, so the next Acquire after the release can only return
        // this object.
        ReferencePool.RemoveAll<Token>();
        var t = ReferencePool.Acquire<Token>();
        t.Value = 42;
        ReferencePool.Release(t);
        // Read before the object is acquired again, so clearing has to happen on release.
        Assert.Equal(0, t.Value);
        Assert.Same(t, ReferencePool.Acquire<Token>());
        ReferencePool.Release(t);
        Assert.Same(t, (Token)ReferencePool.Acquire(typeof(Token)));
    }

    [Fact]
    public void Strict_mode_catches_a_second_release_and_keeps_one_copy()
    {
        ReferencePool.EnableStrictCheck = true;
        ReferencePool.RemoveAll<Token>();
        var t = ReferencePool.Acquire<Token>();
        ReferencePool.Release(t);
        Assert.Equal("The reference has been released.", Assert.Throws<FrameworkException>(() => ReferencePool.Release(t)).Message);
        // Had the second release been stored, the count would be 2 and two later callers could get
        // the same object.
        Assert.Equal(1, ReferencePool.GetReferencePoolInfo(typeof(Token))!.Value.UnusedReferenceCount);
    }

    public static TheoryData<bool, Type, string> TypeChecks => new()
    {
        { true, typeof(Abstract), "Reference type is not a non-abstract class type." },
        { true, typeof(int), "Reference type is not a non-abstract class type." },
        { true, typeof(NotPooled), "Reference type 'Framework.Tests.Pooling.ReferencePoolTests+NotPooled' is invalid." },
        // Without the strict check the call gets as far as making the object.
        { false, typeof(Abstract), "Can not create reference 'Framework.Tests.Pooling.ReferencePoolTests+Abstract'." },
    };

    [Theory]
    [MemberData(nameof(TypeChecks))]
    public void Acquire_by_type_checks_the_type_in_strict_mode(bool strict, Type type, string message)
    {
        // Set in both directions, so the rows do not depend on the order they run in.
        ReferencePool.EnableStrictCheck = strict;
        Assert.Equal(message, Assert.Throws<FrameworkException>(() => ReferencePool.Acquire(type)).Message);
    }

    [Fact]
    public void Each_runtime_has_its_own_pool_and_work_it_starts_on_other_threads_shares_it()
    {
        var released = ReferencePool.Acquire<Token>();
        ReferencePool.Release(released);
        Token? onWorker = null;
        var worker = new Thread(() => onWorker = ReferencePool.Acquire<Token>());
        worker.Start();
        worker.Join();
        Assert.Same(released, onWorker);

        ReferencePool.Release(onWorker!);
        // The new host's runtime becomes current, and its pool knows nothing of the object
        // released above.
        using (var other = Engine.Hosting.HeadlessHost.CreateWithFakeClock())
            Assert.NotSame(released, ReferencePool.Acquire<Token>());
        m_Host.Runtime.MakeCurrent();
        Assert.Same(released, ReferencePool.Acquire<Token>());
    }

    [Fact]
    public void Releasing_null_is_refused()
        => Assert.Equal("Reference is invalid.", Assert.Throws<FrameworkException>(() => ReferencePool.Release(null!)).Message);

    [Fact]
    public void Counters_follow_acquire_release_add_and_remove()
    {
        ReferencePool.Release(ReferencePool.Acquire<Fresh>());
        // The pool was empty, so Acquire had to make the object, and that counts as one added
        // besides the one acquired and the one released.
        Assert.Equal(new ReferencePoolInfo(typeof(Fresh), 1, 0, 1, 1, 1, 0), ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(Fresh)));

        ReferencePool.Add<Fresh2>(2);
        // Asks for more than the pool holds: only the 2 present are removed, and the removed count
        // says 2, not 5.
        ReferencePool.Remove<Fresh2>(5);
        Assert.Equal(new ReferencePoolInfo(typeof(Fresh2), 0, 0, 0, 0, 2, 2), ReferencePool.GetReferencePoolInfo(typeof(Fresh2)));
    }

    [Fact]
    public void Acquire_and_release_hold_up_across_threads()
    {
        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 1000; i++) ReferencePool.Release(ReferencePool.Acquire<Token>());
        });
        var info = ReferencePool.GetReferencePoolInfo(typeof(Token))!.Value;
        Assert.Equal(0, info.UsingReferenceCount);
        // At most 8 loop bodies run at once, each holding one object at a time, so the pool never
        // needs more than 8; the bound leaves two spare.
        Assert.InRange(info.UnusedReferenceCount, 1, 8 + 2);
    }
}
