using System.Security.Cryptography;
using Engine.Platform;
using Engine.Storage;
using Game.Services.Net;

namespace Game.Services.Sdk.CloudData;

/// <summary>How the desktop stand-in of a provider library ends a sign-in, so every path of a wrapper can be reached.</summary>
public enum DesktopSignInOutcome
{
    Complete = 0,
    Cancel = 1,
    Fault = 2,
}

/// <summary>A sign-in the provider could not complete (a wrong password, no provider, a forced fault).</summary>
public sealed class OutsideSignInException(string status, string message) : Exception(message)
{
    public string Status { get; } = status;
}

/// <summary>
/// The desktop's stand-in of the Facebook and Google sign-in libraries. The account is the setting
/// "Dev.SignIn.{Provider}.Account" (default: one made from the install's device id); its password is the
/// install's own, kept in the protected store (made at the first sign-in), never in the settings; the setting
/// "Dev.SignIn.{Provider}.Outcome" forces a cancel or a fault. The sign-in itself asks the provider stand-in
/// beside the user service, which answers the outside id and its signed assertion.
/// </summary>
public sealed class DesktopProviderLibrary
{
    public const string KeyPrefix = "Dev.SignIn.";

    private readonly string m_Provider;
    private readonly string m_Account;
    private readonly string m_Password;
    private readonly DesktopSignInOutcome m_Outcome;
    private readonly ServiceEndpoints? m_Endpoints;

    private DesktopProviderLibrary(string provider, string account, string password, DesktopSignInOutcome outcome, ServiceEndpoints? endpoints)
    {
        m_Provider = provider;
        m_Account = account;
        m_Password = password;
        m_Outcome = outcome;
        m_Endpoints = endpoints;
    }

    /// <summary>The library as the settings set it up now. Main thread.</summary>
    public static DesktopProviderLibrary For(string provider)
    {
        var runtime = EngineRuntime.Current;
        var platform = runtime?.Services.TryGet<IPlatform>();
        var setting = GameCenter.Setting;
        var name = char.ToUpperInvariant(provider[0]) + provider[1..];
        var account = setting?.GetString(KeyPrefix + name + ".Account", "") ?? "";
        if (account.Length == 0) account = "player-" + (platform?.DeviceId ?? "desktop");
        var outcome = Enum.TryParse<DesktopSignInOutcome>(setting?.GetString(KeyPrefix + name + ".Outcome", "") ?? "", true, out var o) ? o
            : DesktopSignInOutcome.Complete;
        var store = new ProtectedStore(platform?.PersistentDataPath);
        var password = store.Get(PasswordName(provider));
        if (password.Length == 0)
        {
            password = Convert.ToBase64String(RandomNumberGenerator.GetBytes(18));
            store.Set(PasswordName(provider), password);
        }
        return new DesktopProviderLibrary(provider, account, password, outcome, runtime?.Services.TryGet<ServiceEndpoints>());
    }

    /// <summary>The name of an install's password for a provider in its protected store (the player typing it on a second device).</summary>
    public static string PasswordName(string provider) => "sign_in_password." + provider;

    /// <summary>
    /// Runs the sign-in (its request off the main thread) and hands its end to the main thread: the account (null
    /// when the player cancelled), or the failure. <c>MainThreadDispatcher</c> must exist (read its instance first).
    /// </summary>
    public async Task SignInThenOnMainAsync(Action<OutsideSignIn?, Exception?> onMain)
    {
        var toMain = ToolPackage.Threading.MainThreadDispatcher.ForThisRuntime();
        OutsideSignIn? signIn = null;
        Exception? failure = null;
        try
        {
            signIn = await SignInAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            failure = e;
        }
        toMain(() => onMain(signIn, failure));
    }

    /// <summary>The signed-in account; null when the player cancelled; throws <see cref="OutsideSignInException"/> otherwise.</summary>
    public async Task<OutsideSignIn?> SignInAsync()
    {
        switch (m_Outcome)
        {
            case DesktopSignInOutcome.Cancel:
                return null;
            case DesktopSignInOutcome.Fault:
                throw new OutsideSignInException("DeveloperError", "the sign-in was set to fail");
        }
        if (m_Endpoints == null) throw new OutsideSignInException("NetworkError", "no sign-in provider is reachable offline");
        var (signIn, error) = await new DesktopSignInService(m_Endpoints).SignInAsync(m_Provider, m_Account, m_Password).ConfigureAwait(false);
        return signIn ?? throw new OutsideSignInException("SignInFailed", error);
    }
}
