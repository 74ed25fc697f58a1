using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Services.Protocol;

namespace Game.Sdk;

/// <summary>What the start-up reads of the remote configuration that came with the login.</summary>
public sealed record StartupRemoteConfig(string RemoteBundlePath)
{
    /// <summary>What a build ships with: no remote bundle address, so the content check uses the built-in content.</summary>
    public static readonly StartupRemoteConfig BuiltIn = new(string.Empty);
}

/// <summary>Applies a login answer's user record and remote configuration to the game.</summary>
public interface ILoginAnswerApplier
{
    /// <summary>False when the answer cannot be applied (not readable, or "user" or "remote_config" missing).</summary>
    bool Apply(string answerText);
}

/// <summary>
/// Reads the login answer ({"user":{...},"remote_config":{...}}) as far as the start-up needs it: the user id and
/// the remote bundle address. An address that is neither https nor this machine is refused, so an answer cannot
/// send the content check elsewhere. The configuration cache of the player state takes the answer when it is
/// registered (<see cref="ILoginAnswerApplier"/>); this reading stays for the start-up's own two values.
/// </summary>
public static class LoginAnswer
{
    public static bool TryRead(string text, out string userId, out StartupRemoteConfig config)
    {
        userId = "";
        config = StartupRemoteConfig.BuiltIn;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject answer || !answer.ContainsKey("user") || !answer.ContainsKey("remote_config")) return false;
            if (answer["user"] is JsonObject user && user["user_id"] is JsonValue id && id.TryGetValue(out string? s)) userId = s ?? "";
            var path = (answer["remote_config"] as JsonObject)?["misc_config"]?["remote_bundle_path"] is JsonValue p && p.TryGetValue(out string? v) ? v ?? "" : "";
            if (path.Length > 0 && !AddressRules.IsAllowed(path))
            {
                EngineLog.Error("The remote bundle address of the configuration is neither https nor local; the built-in content is used.");
                path = "";
            }
            config = new StartupRemoteConfig(path);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }
}
