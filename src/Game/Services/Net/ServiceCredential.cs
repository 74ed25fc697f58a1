using Services.Protocol;

namespace Game.Services.Net;

/// <summary>
/// The signed-in player's credential as the services' transport holds it: the user id and the secret the user
/// service issued at sign-up. While it is set, every request the transport sends carries the "User-Auth" header
/// signed with it, whichever client built the request. Safe from any thread.
/// </summary>
public sealed class ServiceCredential
{
    private readonly object m_Gate = new();
    private string m_UserId = "";
    private string m_Secret = "";

    public void Set(string userId, string secret)
    {
        if (!UserIdFormat.IsValid(userId) || !UserCredential.IsSecret(secret))
            throw new ArgumentException("A credential needs a valid user id and an issued secret.");
        lock (m_Gate)
        {
            m_UserId = userId;
            m_Secret = secret;
        }
    }

    public void Clear()
    {
        lock (m_Gate)
        {
            m_UserId = "";
            m_Secret = "";
        }
    }

    /// <summary>The user the credential is for; empty when none is held.</summary>
    public string UserId
    {
        get
        {
            lock (m_Gate) return m_UserId;
        }
    }

    /// <summary>The header's value for one request, or null without a credential.</summary>
    public string? Sign(string method, string pathAndQuery, string timestamp, string? body)
    {
        string userId, secret;
        lock (m_Gate)
        {
            userId = m_UserId;
            secret = m_Secret;
        }
        return userId.Length == 0 ? null : UserCredential.Sign(userId, secret, method, pathAndQuery, timestamp, body);
    }
}
