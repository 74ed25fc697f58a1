using Framework;
using Game.Services.Sdk;
using Game.Services.Net;
using Services.Protocol;
using ToolPackage.Threading;

namespace Game.Services.GameServer;

/// <summary>
/// The game's client of the game server. Each call sends one request and answers once on the main thread: the
/// decrypted payload to <c>success</c>, or a code to <c>failed</c> (0 for a transport failure or time-out, -1
/// for an answer that cannot be read, else the server's code). It never retries; the callers do. Without a
/// configured game server every call fails with 0 on the next frame.
/// </summary>
public static class ClientHttp
{
    private sealed class State
    {
        public int RequestIndex = 1;
        public int InFlight;
    }

    private static State Current => RuntimeScoped<State>.Current;

    /// <summary>Requests of this runtime sent and not yet answered on the main thread.</summary>
    public static int InFlight => Current.InFlight;

    public static void HttpGet(string path, Action<string>? success, Action<int>? failed, bool isV2) =>
        Send("GET", path, null, success, failed, isV2);

    public static void HttpPost(string path, object body, Action<string>? success, Action<int>? failed, bool isV2) =>
        Send("POST", path, GameServerClient.Serialize(body), success, failed, isV2);

    /// <summary>A PUT with the encrypted body; the answer's payload is dropped.</summary>
    public static void HttpPut(string path, object body, Action? success, Action<int>? failed, bool isV2) =>
        Send("PUT", path, GameServerClient.Serialize(body), success == null ? null : _ => success(), failed, isV2);

    private static void Send(string method, string path, string? payloadJson, Action<string>? success, Action<int>? failed, bool isV2)
    {
        var endpoints = EngineRuntime.Current?.Services.TryGet<ServiceEndpoints>();
        _ = MainThreadDispatcher.Instance;
        if (endpoints == null)
        {
            // Kept per listener: a clock retrying every few seconds with no server would queue a routine and
            // closures at each try.
            if (failed != null) MainThreadDispatcher.EnqueueKept(NotSent.GetValue(failed, static f => () => Deliver(f, 0)));
            return;
        }
        var client = new GameServerClient(endpoints);
        var request = client.Build(method, path, payloadJson, isV2, isV2 ? SdkHelper.UserId : "");
        var index = Current.RequestIndex++;
        Current.InFlight++;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "( {0} )ClientHttp: [{1}]Request to \"{2}\"", index, method, request.Endpoint));
        _ = RunAsync(client, request, isV2, index, success, failed, MainThreadDispatcher.ForThisRuntime());
    }

    private static async Task RunAsync(GameServerClient client, ServiceHttpRequest request, bool isV2, int index, Action<string>? success, Action<int>? failed,
        Action<Action> toMain)
    {
        GameServerResult result;
        try
        {
            result = await client.SendAsync(request, isV2).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            result = new GameServerResult(false, GameServerResult.Unreadable, e.Message);
        }
        toMain(() =>
        {
            Current.InFlight--;
            if (result.Success)
            {
                // The payload is the player's data; the log keeps its size only.
                Log.Info(string.Format(CultureInfo.InvariantCulture, "( {0} )ClientHttp Successful: {1} {2} returned {3} characters",
                    index, request.Endpoint, request.Method, result.Text.Length));
                Deliver(success, result.Text);
                return;
            }
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "( {0} )ClientHttp Failed {1} {2} returned {3}",
                index, request.Endpoint, request.Method, result.Code));
            Deliver(failed, result.Code);
        });
    }

    // The answer to a request that could not be sent, made once per listener and dropped with it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Action<int>, Action> NotSent = new();

    private static void Deliver<T>(Action<T>? callback, T value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Error($"A game-server listener threw: {e.Message}");
        }
    }

}
