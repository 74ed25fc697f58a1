using System.Diagnostics;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scene;
using Engine.Storage;
using FrameworkRuntime;
using Game.Data;
using Game.Services.Sdk.CloudData;
using Game.Services.UserService;
using Game.Services.Net;
using Game.Startup;
using Services.Local.Hosting;
using Services.Protocol;
using TestSupport;

namespace Services.Local.Tests.Services;

/// <summary>
/// The cloud-archive layer of two installs (two data folders) against one local user service: bind on the first,
/// save, find it on the second; conflicting saves and a sync while the service is down never lose local progress;
/// the bound provider outlives a restart. Nothing secret or saved reaches the log.
/// </summary>
public sealed class CloudArchiveTests : IAsyncLifetime
{
    private ServicesRig m_Rig = null!;

    public async Task InitializeAsync() => m_Rig = await ServicesRig.Start();

    public async Task DisposeAsync() => await m_Rig.DisposeAsync();

    /// <summary>One install of the game: its own data folder, its own transport, the framework's settings and the main-thread queue.</summary>
    private sealed class Install : IDisposable
    {
        private readonly ServicesRig m_Rig;
        private HeadlessHost m_Host = null!;

        public Install(ServicesRig rig)
        {
            m_Rig = rig;
            Start();
        }

        public FakePlatform Platform { get; } = new();
        public LogCapture Log { get; } = new();

        /// <summary>Starts the game (again) on this install's data folder.</summary>
        public void Start()
        {
            HelperRegistry.RegisterComponent<SaveDataHelper>();
            m_Host = HeadlessHost.CreateWithFakeClock();
            var runtime = m_Host.Runtime;
            runtime.Services.Set<IPlatform>(Platform);
            runtime.Services.Set(new ServiceEndpoints(ServicesRig.Settings, m_Rig.Host.Address, m_Rig.Host.Address, ServicesRig.Client,
                new ServiceTransport(ServicesRig.ClientTimeout)));
            var root = new GameObject(runtime, "Framework");
            root.AddComponent<BaseComponent>();
            root.AddComponent<EventComponent>();
            root.AddComponent(new SettingComponent { SettingHelperTypeName = typeof(SaveDataHelper).FullName! });
            root.AddComponent<GameCenter>();
            m_Host.RunFrames(1);
            // The player's outside account on this install, with the password typed on it.
            GameCenter.Setting!.SetString(DesktopProviderLibrary.KeyPrefix + "Google.Account", "ann");
            new ProtectedStore(Platform.PersistentDataPath).Set(DesktopProviderLibrary.PasswordName("google"), "ann's password");
        }

        public void Restart()
        {
            m_Host.Runtime.Services.TryGet<ServiceEndpoints>()?.Transport.Dispose();
            Start();
        }

        public UserServiceHttpSdk Sdk => (UserServiceHttpSdk)VLUserServiceSDK.Instance.Implementation;

        /// <summary>Runs frames until the callback answered; every wait ends.</summary>
        public T Await<T>(Action<Action<T>> start)
        {
            m_Host.Runtime.MakeCurrent();
            var answered = false;
            T value = default!;
            start(v =>
            {
                value = v;
                answered = true;
            });
            var watch = Stopwatch.StartNew();
            while (!answered)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "no answer");
                m_Host.RunFrames(1);
                Thread.Sleep(1);
            }
            return value;
        }

        public VLUserServiceCode LogIn() => Await<VLUserServiceCode>(done => VLUserServiceSDK.Instance.Login((c, _) => done(c)));

        public bool SignIn() => Await<bool>(done => CloudDataManager.Login(VLUserServiceThirdPartyType.Google, (ok, _) => done(ok)));

        public VLUserServiceCode Save(string summary, string content) =>
            Await<VLUserServiceCode>(done => CloudDataManager.SaveArchive(summary, content, done));

        public VLUserServiceCode Sync() => Await<VLUserServiceCode>(done => CloudDataManager.SyncArchive(done));

        public string LocalSummary => Sdk.Records.Get(UserServiceRecords.SummaryKey);

        public void Dispose()
        {
            m_Host.Runtime.Services.TryGet<ServiceEndpoints>()?.Transport.Dispose();
            Log.Dispose();
            Platform.Dispose();
        }
    }

    [Fact]
    public void Two_installs_bind_save_fetch_conflict_and_sync_through_an_outage_without_losing_progress()
    {
        using var first = new Install(m_Rig);
        Assert.Equal(VLUserServiceCode.Success, first.LogIn());
        Assert.True(first.SignIn());
        var (linked, none) = first.Await<(VLUserServiceCode, CloudAccountDataModel?)>(done =>
            CloudDataManager.LinkThirdPartyAccount(VLUserServiceThirdPartyType.Google, (c, a) => done((c, a))));
        Assert.Equal((VLUserServiceCode.Success, null), (linked, none));
        Assert.Equal((int)VLUserServiceThirdPartyType.Google, CloudDataManager.loginAndThenBindSnsAccountPlatform);
        Assert.Equal(VLUserServiceCode.Success, first.Save("3", "level=3 by the first"));
        var firstUser = first.Sdk.GetUserId();

        // The bound provider outlives a restart of the game.
        first.Restart();
        Assert.True(CloudDataManager.isBind);
        Assert.Equal((int)VLUserServiceThirdPartyType.Google, CloudDataManager.loginAndThenBindSnsAccountPlatform);

        // A second install signs in to the same outside account: it finds the first's archive and becomes its user.
        using var second = new Install(m_Rig);
        Assert.Equal(VLUserServiceCode.Success, second.LogIn());
        Assert.True(second.SignIn());
        var (fetchedCode, fetched) = second.Await<(VLUserServiceCode, CloudArchiveDataModel?)>(done =>
            CloudDataManager.FetchThirdPartyArchive(VLUserServiceThirdPartyType.Google, (c, a) => done((c, a))));
        Assert.Equal(VLUserServiceCode.Success, fetchedCode);
        Assert.Equal(("3", "level=3 by the first"), (fetched!.summary, fetched.content));
        var (switched, account) = second.Await<(VLUserServiceCode, CloudAccountDataModel?)>(done =>
            CloudDataManager.LinkThirdPartyAccount(VLUserServiceThirdPartyType.Google, (c, a) => done((c, a))));
        Assert.Equal(VLUserServiceCode.ThirdPartyAccountHasBeenLinked, switched);
        Assert.Equal(firstUser, account!.user!.user_id);
        Assert.Equal("level=3 by the first", account.archive!.content);
        Assert.NotNull(account.remote_config);
        Assert.Equal(firstUser, second.Sdk.GetUserId());
        var (ok, own) = second.Await<(bool, CloudArchiveDataModel?)>(done => CloudDataManager.FetchArchive((b, a) => done((b, a))));
        Assert.True(ok);
        Assert.Equal("3", own!.summary);

        // An older save is behind the cloud's and is refused; the cloud keeps the newer one.
        Assert.Equal(VLUserServiceCode.ArchiveBehind, second.Save("2", "level=2, older"));

        // The first keeps progress 5 locally; meanwhile the second uploads 6, so the first's sync meets a newer
        // cloud archive: it is refused and the local progress stays, unsynced.
        Assert.Equal(VLUserServiceCode.Success, first.Save("5", "level=5 by the first"));
        Assert.Equal(VLUserServiceCode.Success, second.Save("6", "level=6 by the second"));
        Assert.Equal(VLUserServiceCode.ArchiveBehind, first.Sync());
        Assert.Equal(("5", "0"), (first.LocalSummary, first.Sdk.Records.Get(UserServiceRecords.SyncedKey)));

        // The service is down during a sync: the local progress stays, unsynced, and goes up once it is back.
        Assert.Equal(VLUserServiceCode.Success, first.Save("7", "level=7 by the first"));
        m_Rig.Options.Fault = ServiceFault.CutConnection;
        Assert.Equal(VLUserServiceCode.NetworkError, first.Sync());
        Assert.Equal(("7", "0"), (first.LocalSummary, first.Sdk.Records.Get(UserServiceRecords.SyncedKey)));
        m_Rig.Options.Fault = ServiceFault.None;
        Assert.Equal(VLUserServiceCode.Success, first.Sync());
        var (_, latest) = second.Await<(VLUserServiceCode, CloudArchiveDataModel?)>(done =>
            CloudDataManager.FetchThirdPartyArchive(VLUserServiceThirdPartyType.Google, (c, a) => done((c, a))));
        Assert.Equal("level=7 by the first", latest!.content);

        // The secret lives in the protected store only, and no secret, token or save reached the log.
        var secret = first.Sdk.Records.SecretOf(firstUser);
        Assert.True(UserCredential.IsSecret(secret));
        Assert.DoesNotContain(secret, File.ReadAllText(Path.Combine(first.Platform.PersistentDataPath, UserServiceRecords.FileName)));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(Path.Combine(first.Platform.PersistentDataPath, ProtectedStore.FolderName)));
        var token = GoogleManager.Instance.GetIdToken();
        foreach (var install in new[] { first, second })
            Assert.DoesNotContain(install.Log.Lines, l => l.Message.Contains(secret, StringComparison.Ordinal)
                || (token.Length > 0 && l.Message.Contains(token, StringComparison.Ordinal)) || l.Message.Contains("level=", StringComparison.Ordinal));

        // Signing out forgets the binding.
        first.Await<bool>(done =>
        {
            CloudDataManager.Logout();
            done(true);
        });
        Assert.False(CloudDataManager.isBind);
    }
}
