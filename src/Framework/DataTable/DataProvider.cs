/*
 * Passes data to a parsing helper that fills an owner object, either from a named asset or from
 * content already in memory. DataProvider does the work: ReadData asks the asset loader for the
 * asset, whose callbacks then run the helper and raise the read events, while ParseData runs the
 * helper at once and answers by return value or exception. ReadData needs both the loader and the
 * helper set beforehand, ParseData just the helper. DataReaderModule wraps one provider for a
 * module that is its own owner. DataProviderCache keeps a reusable byte buffer per owner type and
 * thread, apart from the read path.
 */
namespace Framework.DataTable;

/// <summary>Parses the content of a data asset into its owner (a table, the config module, the localization module).</summary>
public interface IDataProviderHelper<T>
{
    /// <summary>
    /// Returning false counts as a failed read: the provider's success callback turns it into an
    /// exception and, with a failure listener, into a failure event.
    /// </summary>
    bool ReadData(T dataProviderOwner, string dataAssetName, object dataAsset, object? userData);
    bool ReadData(T dataProviderOwner, string dataAssetName, byte[] dataBytes, int startIndex, int length, object? userData);
    /// <summary>
    /// Here false is not an error to the provider, which hands it back to the caller of ParseData
    /// without raising an event.
    /// </summary>
    bool ParseData(T dataProviderOwner, string dataString, object? userData);
    bool ParseData(T dataProviderOwner, byte[] dataBytes, int startIndex, int length, object? userData);
    /// <summary>
    /// Runs after the asset form of ReadData whether that call succeeded, returned false or threw,
    /// so it has to cope with an asset that was read only in part.
    /// </summary>
    void ReleaseDataAsset(T dataProviderOwner, object dataAsset);
}

// The read events a data provider raises (the runtime components re-fire them as their own pooled events).
public sealed class ReadDataSuccessEventArgs(string dataAssetName, float duration, object? userData) : EventArgs
{
    public string DataAssetName { get; } = dataAssetName;
    public float Duration { get; } = duration;
    public object? UserData { get; } = userData;
}

public sealed class ReadDataFailureEventArgs(string dataAssetName, string errorMessage, object? userData) : EventArgs
{
    public string DataAssetName { get; } = dataAssetName;
    public string ErrorMessage { get; } = errorMessage;
    public object? UserData { get; } = userData;
}

public sealed class ReadDataUpdateEventArgs(string dataAssetName, float progress, object? userData) : EventArgs
{
    public string DataAssetName { get; } = dataAssetName;
    public float Progress { get; } = progress;
    public object? UserData { get; } = userData;
}

public sealed class ReadDataDependencyAssetEventArgs(string dataAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData) : EventArgs
{
    public string DataAssetName { get; } = dataAssetName;
    public string DependencyAssetName { get; } = dependencyAssetName;
    public int LoadedCount { get; } = loadedCount;
    public int TotalCount { get; } = totalCount;
    public object? UserData { get; } = userData;
}

/// <summary>Shared read buffer of one owner type, reserved in whole blocks.</summary>
public static class DataProviderCache<T>
{
    /// <summary>
    /// Requests are rounded up to a multiple of these 4096 bytes, so a run of slightly growing
    /// requests does not allocate a new array for every one.
    /// </summary>
    public const int BlockSize = 1024 * 4;
    /// <summary>
    /// There is one buffer per thread and per T: a size ensured on one thread leaves
    /// CachedBytesSize at 0 on a thread that has none. Don't give the field an initializer, as it
    /// would run on one thread only.
    /// </summary>
    [ThreadStatic] private static byte[]? t_CachedBytes;

    public static int CachedBytesSize => t_CachedBytes?.Length ?? 0;

    /// <summary>
    /// Returns the calling thread's buffer, at least ensureSize long but possibly longer and
    /// holding bytes of earlier use, so a caller must keep its own count of valid bytes.
    /// </summary>
    public static byte[] Ensure(int ensureSize)
    {
        if (ensureSize < 0) throw new FrameworkException("Ensure size is invalid.");
        if (t_CachedBytes == null || t_CachedBytes.Length < ensureSize)
        {
            // Drops the old array before the new one is allocated, so the cache does not hold on
            // to both. Its contents are not carried over.
            Free();
            // Rounds up to whole blocks by integer division: 1 gives 4096 / 4096 = 1 block, 4096
            // gives 8191 / 4096 = 1 block, and 4097 gives 8192 / 4096 = 2 blocks, or 8192 bytes. A
            // request for 0 without a buffer gives an empty array.
            var size = (ensureSize - 1 + BlockSize) / BlockSize * BlockSize;
            t_CachedBytes = new byte[size];
        }
        return t_CachedBytes;
    }

    /// <summary>
    /// Clears the calling thread's reference only; code that still holds the array from Ensure can
    /// go on using it.
    /// </summary>
    public static void Free() => t_CachedBytes = null;
}

/// <summary>The results of the reads of one data provider (a table, the configs, the dictionaries).</summary>
public interface IReadDataEvents
{
    event EventHandler<ReadDataSuccessEventArgs> ReadDataSuccess;
    event EventHandler<ReadDataFailureEventArgs> ReadDataFailure;
    event EventHandler<ReadDataUpdateEventArgs> ReadDataUpdate;
    event EventHandler<ReadDataDependencyAssetEventArgs> ReadDataDependencyAsset;
}

/// <summary>Where a module's data provider reads from and which helper parses what it read.</summary>
public interface IDataProviderSetUp<T>
{
    void SetResourceManager(IAssetLoader resourceManager);
    void SetDataProviderHelper(IDataProviderHelper<T> dataProviderHelper);
}

/// <summary>
/// What a module that reads its content through a data provider offers (configs, dictionaries): the read events,
/// the shared read buffer, and the read and parse calls.
/// </summary>
public interface IDataReader<T> : IReadDataEvents, IDataProviderSetUp<T>
{
    int CachedBytesSize { get; }
    void EnsureCachedBytesSize(int ensureSize);
    void FreeCachedBytes();
    void ReadData(string dataAssetName, int priority = 0, object? userData = null);
    bool ParseData(string dataString, object? userData = null);
    bool ParseData(byte[] dataBytes, object? userData = null);
    bool ParseData(byte[] dataBytes, int startIndex, int length, object? userData = null);
}

/// <summary>
/// A framework module that reads through one data provider; the owner its parsing helper receives is the module
/// itself, seen through its manager interface <typeparamref name="T"/>.
/// </summary>
public abstract class DataReaderModule<T> : FrameworkModule, IDataReader<T> where T : class
{
    private readonly DataProvider<T> m_DataProvider;

    /// <summary>
    /// The constraint on T cannot say that the derived class implements T, so the cast checks it
    /// when the module is constructed and a wrong pairing fails there, not at the first read.
    /// </summary>
    protected DataReaderModule() =>
        m_DataProvider = new DataProvider<T>(this as T ?? throw new InvalidOperationException(GetType().Name + " must implement " + typeof(T).Name + "."));

    /// <summary>
    /// The buffer belongs to T and the current thread, not to this module instance.
    /// </summary>
    public int CachedBytesSize => DataProvider<T>.CachedBytesSize;

    /// <summary>
    /// Listeners are attached straight to the provider, so the sender they receive is the
    /// DataProvider and not this module. The same goes for the three events below.
    /// </summary>
    public event EventHandler<ReadDataSuccessEventArgs> ReadDataSuccess { add => m_DataProvider.ReadDataSuccess += value; remove => m_DataProvider.ReadDataSuccess -= value; }
    public event EventHandler<ReadDataFailureEventArgs> ReadDataFailure { add => m_DataProvider.ReadDataFailure += value; remove => m_DataProvider.ReadDataFailure -= value; }
    public event EventHandler<ReadDataUpdateEventArgs> ReadDataUpdate { add => m_DataProvider.ReadDataUpdate += value; remove => m_DataProvider.ReadDataUpdate -= value; }
    public event EventHandler<ReadDataDependencyAssetEventArgs> ReadDataDependencyAsset { add => m_DataProvider.ReadDataDependencyAsset += value; remove => m_DataProvider.ReadDataDependencyAsset -= value; }

    /// <summary>
    /// Nothing to advance per frame: a read moves on through the loader's callbacks.
    /// </summary>
    internal override void Update(float elapseSeconds, float realElapseSeconds) { }
    internal override void Shutdown() { }

    public void SetResourceManager(IAssetLoader resourceManager) => m_DataProvider.SetResourceManager(resourceManager);
    public void SetDataProviderHelper(IDataProviderHelper<T> dataProviderHelper) => m_DataProvider.SetDataProviderHelper(dataProviderHelper);
    public void EnsureCachedBytesSize(int ensureSize) => DataProvider<T>.EnsureCachedBytesSize(ensureSize);
    public void FreeCachedBytes() => DataProvider<T>.FreeCachedBytes();

    public void ReadData(string dataAssetName, int priority = 0, object? userData = null) => m_DataProvider.ReadData(dataAssetName, priority, userData);
    public bool ParseData(string dataString, object? userData = null) => m_DataProvider.ParseData(dataString, userData);
    public bool ParseData(byte[] dataBytes, object? userData = null) => m_DataProvider.ParseData(dataBytes, userData);
    public bool ParseData(byte[] dataBytes, int startIndex, int length, object? userData = null) => m_DataProvider.ParseData(dataBytes, startIndex, length, userData);
}

/// <summary>Reads a named asset through the asset source and hands it to the owner's parsing helper.</summary>
public sealed class DataProvider<T>
{
    private readonly T m_Owner;
    /// <summary>
    /// One set of callbacks serves all reads of this provider. The asset name and user data come
    /// back as arguments, so no state per read is kept here.
    /// </summary>
    private readonly LoadAssetCallbacks m_LoadAssetCallbacks;
    private IAssetLoader? m_ResourceManager;
    private IDataProviderHelper<T>? m_DataProviderHelper;

    public DataProvider(T owner)
    {
        m_Owner = owner;
        m_LoadAssetCallbacks = new LoadAssetCallbacks(LoadAssetSuccessCallback, LoadAssetFailureCallback, LoadAssetUpdateCallback, LoadAssetDependencyAssetCallback);
    }

    public event EventHandler<ReadDataSuccessEventArgs>? ReadDataSuccess;
    public event EventHandler<ReadDataFailureEventArgs>? ReadDataFailure;
    public event EventHandler<ReadDataUpdateEventArgs>? ReadDataUpdate;
    public event EventHandler<ReadDataDependencyAssetEventArgs>? ReadDataDependencyAsset;

    public static int CachedBytesSize => DataProviderCache<T>.CachedBytesSize;
    public static void EnsureCachedBytesSize(int ensureSize) => DataProviderCache<T>.Ensure(ensureSize);
    public static void FreeCachedBytes() => DataProviderCache<T>.Free();

    public void SetResourceManager(IAssetLoader resourceManager) =>
        m_ResourceManager = resourceManager ?? throw new FrameworkException("Resource manager is invalid.");

    /// <summary>
    /// The success callback looks the helper up when the load ends, so a helper replaced during a
    /// load parses the asset that was requested before the change.
    /// </summary>
    public void SetDataProviderHelper(IDataProviderHelper<T> dataProviderHelper) =>
        m_DataProviderHelper = dataProviderHelper ?? throw new FrameworkException("Data provider helper is invalid.");

    /// <summary>
    /// Returns no result: the outcome arrives through the events, with userData passed along
    /// unchanged so that a listener can match it to its request.
    /// </summary>
    public void ReadData(string dataAssetName, int priority = 0, object? userData = null)
    {
        if (m_ResourceManager == null) throw new FrameworkException("You must set resource manager first.");
        if (m_DataProviderHelper == null) throw new FrameworkException("You must set data provider helper first.");
        var exists = m_ResourceManager.HasAsset(dataAssetName);
        if (!exists)
        {
            var message = Utility.Text.Format("Data asset '{0}' is '{1}'.", dataAssetName, exists);
            // A missing asset is a content error: with a listener it becomes a failure event, as a failed load does.
            if (ReadDataFailure != null)
            {
                ReadDataFailure(this, new ReadDataFailureEventArgs(dataAssetName, message, userData));
                return;
            }
            // With nobody listening the error would be lost, so it goes to the caller as an
            // exception.
            throw new FrameworkException(message);
        }
        m_ResourceManager.LoadAsset(dataAssetName, priority, m_LoadAssetCallbacks, userData);
    }

    public bool ParseData(string dataString, object? userData = null)
    {
        var helper = m_DataProviderHelper ?? throw new FrameworkException("You must set data helper first.");
        if (dataString == null) throw new FrameworkException("Data string is invalid.");
        try
        {
            // A FrameworkException from the helper passes through as it is, since the filter below
            // skips it. Other exceptions are wrapped, with the first one kept as the inner
            // exception.
            return helper.ParseData(m_Owner, dataString, userData);
        }
        catch (Exception e) when (e is not FrameworkException)
        {
            throw new FrameworkException(Utility.Text.Format("Can not parse data string with exception '{0}'.", e), e);
        }
    }

    public bool ParseData(byte[] dataBytes, object? userData = null)
    {
        if (dataBytes == null) throw new FrameworkException("Data bytes is invalid.");
        // An empty array passes the range check as start 0, length 0 and still reaches the helper.
        return ParseData(dataBytes, 0, dataBytes.Length, userData);
    }

    public bool ParseData(byte[] dataBytes, int startIndex, int length, object? userData = null)
    {
        var helper = m_DataProviderHelper ?? throw new FrameworkException("You must set data helper first.");
        if (dataBytes == null) throw new FrameworkException("Data bytes is invalid.");
        // Compares by subtraction because startIndex + length could overflow int. With 10 bytes,
        // start 8 and length 3 fail since 8 > 7, while start 10 and length 0 pass as an empty
        // range.
        if (startIndex < 0 || length < 0 || startIndex > dataBytes.Length - length) throw new FrameworkException("Start index or length is invalid.");
        try
        {
            return helper.ParseData(m_Owner, dataBytes, startIndex, length, userData);
        }
        catch (Exception e) when (e is not FrameworkException)
        {
            throw new FrameworkException(Utility.Text.Format("Can not parse data bytes with exception '{0}'.", e), e);
        }
    }

    private void LoadAssetSuccessCallback(string dataAssetName, object dataAsset, float duration, object? userData)
    {
        // Cannot be null here: ReadData refuses to start a load without a helper, and the setter
        // rejects null.
        var helper = m_DataProviderHelper!;
        try
        {
            // Throwing on false sends both kinds of helper failure, a false result and an
            // exception, down the same catch path.
            if (!helper.ReadData(m_Owner, dataAssetName, dataAsset, userData))
                throw new FrameworkException(Utility.Text.Format("Load data failure in data provider helper, data asset name '{0}'.", dataAssetName));
            // Raised before the finally block, so listeners run while the asset has not yet been
            // released.
            ReadDataSuccess?.Invoke(this, new ReadDataSuccessEventArgs(dataAssetName, duration, userData));
        }
        catch (Exception e) when (ReadDataFailure != null)
        {
            // The filter lets this run only when someone listens for failures; otherwise the
            // exception travels on to whoever invoked the callback.
            ReadDataFailure(this, new ReadDataFailureEventArgs(dataAssetName, e.Message, userData));
        }
        finally
        {
            // In a finally block so that a failed parse does not keep the asset loaded.
            helper.ReleaseDataAsset(m_Owner, dataAsset);
        }
    }

    /// <summary>
    /// No asset is handed over on this path, so there is nothing to release. As in ReadData, the
    /// error becomes an event if there is a listener and an exception if not.
    /// </summary>
    private void LoadAssetFailureCallback(string dataAssetName, LoadResourceStatus status, string errorMessage, object? userData)
    {
        var message = Utility.Text.Format("Load data failure, data asset name '{0}', status '{1}', error message '{2}'.", dataAssetName, status, errorMessage);
        if (ReadDataFailure == null) throw new FrameworkException(message);
        ReadDataFailure(this, new ReadDataFailureEventArgs(dataAssetName, message, userData));
    }

    private void LoadAssetUpdateCallback(string dataAssetName, float progress, object? userData) =>
        ReadDataUpdate?.Invoke(this, new ReadDataUpdateEventArgs(dataAssetName, progress, userData));

    private void LoadAssetDependencyAssetCallback(string dataAssetName, string dependencyAssetName, int loadedCount, int totalCount, object? userData) =>
        ReadDataDependencyAsset?.Invoke(this, new ReadDataDependencyAssetEventArgs(dataAssetName, dependencyAssetName, loadedCount, totalCount, userData));
}
