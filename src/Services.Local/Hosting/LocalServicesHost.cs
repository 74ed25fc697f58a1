/*
 * Starts the web application, answers its requests and shuts it down. Start prepares the store,
 * builds the app and listens; from then on HandleAsync gets every request. Storage and sign-in
 * paths go straight to their services, while the remaining known prefixes pass the configured
 * fault, then RequestGate, then RouteAsync, which picks the endpoint by path and method. The
 * services share one options object and one store, so the store must be initialised before
 * listening begins and disposed after the app has stopped.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Services.Local.Accounts;
using Services.Local.Archives;
using Services.Local.GameServer;
using Services.Local.SignIn;

namespace Services.Local.Hosting;

/// <summary>
/// The user service and the game server on one loopback port (Kestrel on 127.0.0.1), with the pre-signed
/// storage addresses of the archive served by the same process. State lives in the store: SQLite in the data
/// folder, or PostgreSQL when a connection string is set.
/// </summary>
public sealed class LocalServicesHost : IAsyncDisposable
{
    public const string DatabaseFile = "services.db";

    private readonly WebApplication m_App;
    private readonly IServiceStore m_Store;
    private readonly RequestGate m_Gate;
    private readonly UserAccounts m_Accounts;
    private readonly ArchiveService m_Archives;
    private readonly GameServerService m_Game;
    private readonly SignInProvider m_SignIn;

    private LocalServicesHost(WebApplication app, LocalServicesOptions options, IServiceStore store)
    {
        m_App = app;
        Options = options;
        m_Store = store;
        m_Gate = new RequestGate(options, store);
        m_Accounts = new UserAccounts(options, store, new RemoteConfigSource(options.DataFolder, options.Log));
        // The sign-in provider and the archive service get the same instance, so both work with
        // one bundle id and one lifetime. The archive service also takes m_Accounts, which must
        // therefore be built before it.
        var assertions = new SignInAssertions(store, options.Settings.BundleId, options.AssertionLifetime);
        m_SignIn = new SignInProvider(options, store, assertions);
        m_Archives = new ArchiveService(options, store, m_Accounts, assertions);
        m_Game = new GameServerService(options, store);
    }

    public LocalServicesOptions Options { get; }

    public IServiceStore Store => m_Store;

    /// <summary>"http://127.0.0.1:{port}", the origin of both services.</summary>
    public string Address { get; private set; } = "";

    public static async Task<LocalServicesHost> Start(LocalServicesOptions options, CancellationToken cancellationToken = default)
    {
        // Needed with either store: SQLite creates its file but not the folder around it, and the
        // folder is also the app's content root.
        Directory.CreateDirectory(options.DataFolder);
        IServiceStore store = string.IsNullOrEmpty(options.PostgresConnectionString)
            ? SqlServiceStore.Sqlite(Path.Combine(options.DataFolder, DatabaseFile), options.Log)
            : SqlServiceStore.Postgres(options.PostgresConnectionString);
        // Runs before the app listens, so no request can reach a store that is not initialised.
        await store.InitializeAsync(cancellationToken).ConfigureAwait(false);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(LocalServicesHost).Assembly.GetName().Name,
            ContentRootPath = Path.GetFullPath(options.DataFolder),
        });
        // The empty builder brings no server of its own, so Kestrel has to be added explicitly.
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Kept 1024 bytes above the bound RequestGate reads to (1,049,600 against 1,048,576 by
            // default), so a body slightly too long gets the gate's own "body too large" refusal
            // instead of being cut off by Kestrel.
            kestrel.Limits.MaxRequestBodySize = options.MaxBodyBytes + 1024;
            // Kestrel receives only the raw handle. The Socket object must stay reachable while
            // the host runs, because its finalizer would close that handle; Options holds it.
            if (options.ListenSocket != null) kestrel.ListenHandle((ulong)options.ListenSocket.Handle);
            else kestrel.Listen(IPAddress.Loopback, options.Port);
        });
        var app = builder.Build();
        var host = new LocalServicesHost(app, options, store);
        // This overload of Run only registers the final handler and returns; listening starts with
        // StartAsync. The handler is an instance method, so the host has to exist first.
        app.Run(host.HandleAsync);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        // A supplied socket already knows its port. Otherwise the address is read back after the
        // start, since Port 0 is replaced by a real port only then; the trailing slash is trimmed
        // so both branches give the same form.
        host.Address = options.ListenSocket?.LocalEndPoint is IPEndPoint bound
            ? AddressOf(bound)
            : app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        options.Log?.Invoke($"User service and game server listening on {host.Address} ({(store as SqlServiceStore)?.Kind} store)");
        return host;
    }

    /// <summary>A listening loopback socket on a free port, for <see cref="LocalServicesOptions.ListenSocket"/>.</summary>
    public static System.Net.Sockets.Socket BindLoopback()
    {
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream,
            System.Net.Sockets.ProtocolType.Tcp);
        // Port 0 lets the system choose a free port, which LocalEndPoint then reports.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        socket.Listen(512);
        return socket;
    }

    public static string AddressOf(IPEndPoint endpoint) => "http://127.0.0.1:" + endpoint.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public async ValueTask DisposeAsync()
    {
        // Stopping comes first so that requests under way can finish while the archive service and
        // the store still work; the store goes last because the services use it.
        await m_App.StopAsync().ConfigureAwait(false);
        await m_App.DisposeAsync().ConfigureAwait(false);
        m_Archives.Dispose();
        await m_Store.DisposeAsync().ConfigureAwait(false);
    }

    private async Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        // Empty parts are dropped, so "/user-api//v2/" routes like "/user-api/v2". The gate still
        // checks the credential against the target as it was sent.
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        try
        {
            // Handled ahead of the fault and the gate: the token in the path is what the archive
            // service is given to judge the request by, and no identity headers are checked here.
            if (segments.Length == 2 && segments[0] == "storage")
            {
                await StorageAsync(context, segments[1]).ConfigureAwait(false);
                return;
            }
            if (segments.Length == 2 && segments[0] == SignInProvider.PathPrefix)
            {
                await m_SignIn.SignInAsync(context, segments[1]).ConfigureAwait(false);
                return;
            }
            // Decides more than the route table: the gate also uses it to choose the digest
            // version, the body key and the player whose credential is required.
            var gameServer = segments.Length > 0 && segments[0] is "game-api" or "event-api";
            if (!gameServer && (segments.Length == 0 || segments[0] != "user-api"))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            if (!await ApplyFaultAsync(context).ConfigureAwait(false)) return;
            var (request, refusal) = await m_Gate.CheckAsync(context, segments, gameServer).ConfigureAwait(false);
            if (request == null || refusal != null)
            {
                refusal ??= new RequestGate.Refusal(RefusalCodes.BadRequest, "refused");
                Options.Log?.Invoke($"Refused {context.Request.Method} {path}: {refusal.Message}");
                await ServiceAnswer.Refuse(context, refusal.Code, refusal.Message).ConfigureAwait(false);
                return;
            }
            // The gate sets UnknownUser without having verified a credential, so such a request
            // must never reach RouteAsync.
            if (request.UnknownUser) await UserAccounts.NotFound(request).ConfigureAwait(false);
            else if (!await RouteAsync(request, gameServer).ConfigureAwait(false))
            {
                // No endpoint ran, so the request's id has not been taken yet. Taking it before
                // the 404 makes a replay end in the conflict answer below.
                await request.EnsureIdTakenAsync().ConfigureAwait(false);
                context.Response.StatusCode = StatusCodes.Status404NotFound;
            }
        }
        catch (RequestIdUsedException e) when (!context.Response.HasStarted)
        {
            // A replay: refused where its id was found used, before anything of it was written or answered.
            Options.Log?.Invoke($"Refused {context.Request.Method} {path}: {e.Message}");
            await ServiceAnswer.Refuse(context, RefusalCodes.Conflict, e.Message).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // A cancellation that the client did not cause matches none of these filters and
            // leaves the method. Once the response has started, the failure can only be logged.
            Options.Log?.Invoke($"{context.Request.Method} {path} failed: {e.Message}");
            if (!context.Response.HasStarted) await ServiceAnswer.Refuse(context, 500, "internal error").ConfigureAwait(false);
        }
    }

    /// <summary>False when the fault already ended the request.</summary>
    private async Task<bool> ApplyFaultAsync(HttpContext context)
    {
        // None and ForceSignup fall to the default and let the request run on.
        switch (Options.Fault)
        {
            case ServiceFault.ServerError:
                await ServiceAnswer.Refuse(context, 500, "internal error").ConfigureAwait(false);
                return false;
            case ServiceFault.CutConnection:
                context.Abort();
                return false;
            case ServiceFault.Garbage:
                await ServiceAnswer.WriteRaw(context, 200, "<html>\u0001 not an answer").ConfigureAwait(false);
                return false;
            case ServiceFault.Slow:
                // A client that gives up during the wait cancels it, and HandleAsync ends the
                // request quietly.
                await Task.Delay(Options.SlowDelay, context.RequestAborted).ConfigureAwait(false);
                return true;
            default:
                return true;
        }
    }

    private Task StorageAsync(HttpContext context, string token)
    {
        if (HttpMethods.IsPut(context.Request.Method)) return m_Archives.UploadAsync(context, token);
        if (HttpMethods.IsGet(context.Request.Method)) return m_Archives.DownloadAsync(context, token);
        context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        return Task.CompletedTask;
    }

    /// <summary>False when no endpoint has the request's path and method.</summary>
    private async Task<bool> RouteAsync(ServiceRequest r, bool gameServer)
    {
        var s = r.Segments;
        // True for every method but GET, matching the gate, which reads a body for all of those; a
        // PUT is routed like a POST.
        var post = !r.IsGet;
        if (gameServer)
        {
            if (r.IsGet && s is ["game-api", "time"]) await m_Game.TimeAsync(r).ConfigureAwait(false);
            else if (post && s is ["game-api", "info", var uid]) await m_Game.InfoAsync(r, uid).ConfigureAwait(false);
            else if (r.IsGet && s is ["event-api", "v2", "events"]) await m_Game.EventsAsync(r).ConfigureAwait(false);
            else return false;
            return true;
        }
        // RequestGate.CredentialSubject matches these same path shapes to find the player. A new
        // route with a user id outside "user-api/user/{id}" needs a case there too, or it runs
        // without a credential check.
        switch (s)
        {
            // Must stand before the four-part update route below, which would otherwise take
            // "sign-in" for a user id.
            case ["user-api", "v2", "user", "sign-in"] when post: await m_Accounts.SignUpAsync(r).ConfigureAwait(false); break;
            case ["user-api", "v2", "user", "login", var uid] when post: await m_Accounts.LoginAsync(r, uid).ConfigureAwait(false); break;
            case ["user-api", "v2", "user", var uid] when post: await m_Accounts.UpdateAsync(r, uid).ConfigureAwait(false); break;
            case ["user-api", "v2", "conversion-data"] when post: await m_Accounts.ConversionAsync(r).ConfigureAwait(false); break;
            case ["user-api", "user", var uid, "inbox"] when !post: await m_Accounts.MailsAsync(r, uid, "inbox").ConfigureAwait(false); break;
            case ["user-api", "user", var uid, "mail"] when post: await m_Accounts.MailsAsync(r, uid, "mail").ConfigureAwait(false); break;
            case ["user-api", "user", var uid, "reward", "claim"] when post: await m_Accounts.MailsAsync(r, uid, "claim").ConfigureAwait(false); break;
            case ["user-api", "user", var uid, "sdk", "sns"] when post: await m_Archives.LinkAsync(r, uid).ConfigureAwait(false); break;
            case ["user-api", "user", var uid, "sdk", "archive"] when post: await m_Archives.AnnounceAsync(r, uid).ConfigureAwait(false); break;
            // Needs no guard: the case above has already taken everything but GET.
            case ["user-api", "user", var uid, "sdk", "archive"]: await m_Archives.FetchAsync(r, uid).ConfigureAwait(false); break;
            case ["user-api", "user", var uid, "sdk", "archive_status"] when post: await m_Archives.ConfirmAsync(r, uid).ConfigureAwait(false); break;
            // The id is not passed on, but the gate has already verified that player's credential.
            case ["user-api", "user", _, "sdk", "sns-archive"] when post: await m_Archives.FetchLinkedAsync(r).ConfigureAwait(false); break;
            default: return false;
        }
        return true;
    }
}
