using System.Security.Cryptography;
using System.Text;

namespace Services.Local.Store;

/// <summary>
/// The request ids this process has taken, in memory, so a replay is refused without a trip to the database. It
/// is bounded by the timestamp window: an id older than the cut-off is forgotten here as in the table, since a
/// request that old is refused by its timestamp before it gets this far. Each id is held as a 128-bit digest of
/// its text: a few dozen bytes per id whatever the path's length.
/// </summary>
public sealed class RequestIdLedger
{
    private readonly object m_Lock = new();
    private readonly HashSet<UInt128> m_Taken = new();
    // In the order taken, which is the order of their times closely enough to forget from the front.
    private readonly Queue<(long SeenMs, UInt128 Id)> m_ByTime = new();

    public int Count
    {
        get
        {
            lock (m_Lock) return m_Taken.Count;
        }
    }

    /// <summary>True when the id was not taken yet (it is now); false for a replay.</summary>
    public bool TryTake(string requestId, long seenMs, long forgetBeforeMs)
    {
        var id = DigestOf(requestId);
        lock (m_Lock)
        {
            Forget(forgetBeforeMs);
            if (!m_Taken.Add(id)) return false;
            m_ByTime.Enqueue((seenMs, id));
            return true;
        }
    }

    /// <summary>An id already kept (read back at start): taken, whatever it was before.</summary>
    public void Remember(string requestId, long seenMs)
    {
        var id = DigestOf(requestId);
        lock (m_Lock)
        {
            if (m_Taken.Add(id)) m_ByTime.Enqueue((seenMs, id));
        }
    }

    private void Forget(long beforeMs)
    {
        while (m_ByTime.TryPeek(out var oldest) && oldest.SeenMs < beforeMs)
        {
            m_ByTime.Dequeue();
            m_Taken.Remove(oldest.Id);
        }
    }

    private static UInt128 DigestOf(string requestId)
    {
        Span<byte> hash = stackalloc byte[32];
        var length = Encoding.UTF8.GetMaxByteCount(requestId.Length);
        var bytes = length <= 512 ? stackalloc byte[length] : new byte[length];
        var written = Encoding.UTF8.GetBytes(requestId, bytes);
        SHA256.HashData(bytes[..written], hash);
        return new UInt128(BitConverter.ToUInt64(hash), BitConverter.ToUInt64(hash[8..]));
    }
}
