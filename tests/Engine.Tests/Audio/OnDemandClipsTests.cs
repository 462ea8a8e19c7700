/*
 * Tests clips that are made only when asked for, held no longer than someone uses them and made
 * again after a failure. The nested recipe supplies one clip, counts its makings and can hold a
 * making at a gate, so a test can look at an ask that is still pending. Index 0 is the recipe's
 * only clip, and its count tells a shared making from a repeated one.
 */
using System.Runtime.CompilerServices;
using Timberstead.Engine.Audio;

namespace Timberstead.Engine.Tests.Audio;

public class OnDemandClipsTests
{
    /// <summary>One recipe, counted at each making; it may be held back, or fail at its first making.</summary>
    private sealed class Recipe : IDisposable
    {
        private readonly ManualResetEventSlim _go;
        private int _makings;

        public Recipe(bool held = false, bool failsFirst = false)
        {
            _go = new ManualResetEventSlim(!held);
            FailsFirst = failsFirst;
            Clips = new OnDemandClips(new Func<AudioClip>[] { Make });
        }

        public OnDemandClips Clips { get; }

        public int Makings => Volatile.Read(ref _makings);

        private bool FailsFirst { get; }

        public void Go() => _go.Set();

        /// <summary>
        /// Opens the gate instead of disposing the event, so that a test that fails early does not
        /// leave a making waiting out its ten seconds.
        /// </summary>
        public void Dispose() => Go();

        private AudioClip Make()
        {
            _go.Wait(TimeSpan.FromSeconds(10));
            // The count goes up before the throw, so a failed making counts too: one failure and
            // one success give 2.
            if (Interlocked.Increment(ref _makings) == 1 && FailsFirst) throw new InvalidOperationException("the first making fails");
            return new AudioClip("Tone", new[] { 0f, 0.5f, 0f, -0.5f });
        }
    }

    [Fact]
    public async Task AsksWhileAClipIsBeingMadeShareTheMakingAndAClipStillHeldComesBackAsItIs()
    {
        using var recipe = new Recipe(held: true);

        var first = recipe.Clips.Ask(0);
        var second = recipe.Clips.Ask(0);
        // The gate is still shut, so an ask that made its clip on the caller's thread would have
        // blocked before this.
        Assert.False(first.IsCompleted);
        recipe.Go();
        var clip = await first;

        Assert.Same(clip, await second);
        var again = recipe.Clips.Ask(0);
        Assert.True(again.IsCompleted);
        Assert.Same(clip, await again);
        Assert.Equal(1, recipe.Makings);
    }

    [Fact]
    public async Task AClipNothingHoldsIsLeftToTheCollectorAndMadeAgainWhenAskedFor()
    {
        using var recipe = new Recipe();
        var made = await HeldOnlyWeakly(recipe.Clips);

        // The second collection takes what finalizers released by the first one had still kept
        // reachable.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(made.IsAlive, "the clips hold a clip nobody plays");
        var again = await recipe.Clips.Ask(0);
        Assert.Equal(2, recipe.Makings);
        Assert.Equal(new[] { 0f, 0.5f, 0f, -0.5f }, again.ToArray());
    }

    [Fact]
    public async Task AFailedMakingFaultsItsAskAndTheNextAskTriesAgain()
    {
        using var recipe = new Recipe(failsFirst: true);

        await Assert.ThrowsAsync<InvalidOperationException>(() => recipe.Clips.Ask(0));
        var clip = await recipe.Clips.Ask(0);

        Assert.Equal("Tone", clip.Name);
        Assert.Equal(2, recipe.Makings);
    }

    // The clip is awaited and dropped in a frame of its own, so no local of the test keeps it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<WeakReference> HeldOnlyWeakly(OnDemandClips clips) => new(await clips.Ask(0));
}
