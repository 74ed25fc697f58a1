using KillSoak;

namespace EndToEnd;

/// <summary>
/// A child process writes player-state changes and is killed with SIGKILL at random moments; after each kill the
/// reopened state must be the last one acknowledged as saved (or the one whose save had just finished), never an
/// older one and never a damaged file. `dotnet run -c Release --project tools/KillSoak -- soak` runs many more.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly string m_Folder = Directory.CreateTempSubdirectory("kill-test-").FullName;

    public void Dispose() => Directory.Delete(m_Folder, true);

    [Fact]
    public void A_state_killed_at_random_moments_reopens_as_the_last_acknowledged_one()
    {
        var random = new Random(20261227);
        var outcomes = new List<KillOutcome>();
        // A fixed number of rounds, each bounded by its own waits: a loaded machine makes the test slower, not red.
        for (var round = 0; round < 30; round++)
            outcomes.Add(KillRound.Run(m_Folder, random, maxDelayMs: 300, afterAcknowledged: 1));

        Assert.Equal(30, outcomes.Count);
        Assert.All(outcomes, o => Assert.True(o.Passed, o.Problem));
        // The kills landed after progress was made, round after round on the same folder.
        Assert.True(outcomes.Count(o => o.LastAcknowledged > 0) >= 20);
    }
}
