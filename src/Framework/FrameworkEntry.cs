namespace Framework;

/// <summary>
/// The modules of the running program. They live with the engine runtime of the calling thread (one program,
/// one runtime), so separate runtimes, as tests make them, never share modules.
/// </summary>
public static class FrameworkEntry
{
    internal sealed class ModuleList
    {
        public readonly FrameworkLinkedList<FrameworkModule> Modules = new();
        public FrameworkModule[] Snapshot = Array.Empty<FrameworkModule>();
        public double[] UpdateMilliseconds = Array.Empty<double>();
        public bool Changed;
    }

    private static ModuleList s_FrameworkModules => RuntimeScoped<ModuleList>.Current;

    /// <summary>The modules in update order (a copy).</summary>
    public static IReadOnlyList<FrameworkModule> Modules => s_FrameworkModules.Modules.ToArray();

    public static void Update(float elapseSeconds, float realElapseSeconds)
    {
        var list = s_FrameworkModules;
        if (list.Changed)
        {
            list.Snapshot = list.Modules.ToArray();
            list.UpdateMilliseconds = new double[list.Snapshot.Length];
            list.Changed = false;
        }
        // A copy, so a module created during the walk joins from the next frame.
        var modules = list.Snapshot;
        var times = list.UpdateMilliseconds;
        for (var i = 0; i < modules.Length; i++)
        {
            var start = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                modules[i].Update(elapseSeconds, realElapseSeconds);
            }
            catch (Exception e)
            {
                // One failing module must not take the rest of the frame's modules with it.
                FrameworkLog.Exception(e, Utility.Text.Format("Update of {0} failed", modules[i].GetType().Name));
            }
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>How long each module's last update took, in update order (for the debugger).</summary>
    public static IReadOnlyList<(Type Module, double Milliseconds)> LastUpdateTimes
    {
        get
        {
            var list = s_FrameworkModules;
            var result = new (Type, double)[list.Snapshot.Length];
            for (var i = 0; i < result.Length; i++) result[i] = (list.Snapshot[i].GetType(), list.UpdateMilliseconds[i]);
            return result;
        }
    }

    public static void Shutdown()
    {
        ShutdownModules();
        ReferencePool.ClearAll();
        Utility.Marshal.FreeCachedHGlobal();
        FrameworkLog.SetLogHelper(null);
    }

    /// <summary>Shuts every module down, last first, and forgets them; the runtime's reference pool stays.</summary>
    internal static void ShutdownModules()
    {
        var list = s_FrameworkModules;
        for (var current = list.Modules.Last; current != null; current = current.Previous) current.Value.Shutdown();
        list.Modules.Clear();
        list.Snapshot = Array.Empty<FrameworkModule>();
        list.UpdateMilliseconds = Array.Empty<double>();
        list.Changed = false;
    }

    public static T GetModule<T>() where T : class
    {
        var interfaceType = typeof(T);
        if (!interfaceType.IsInterface)
            throw new FrameworkException(Utility.Text.Format("You must get module by interface, but '{0}' is not.", interfaceType.FullName));
        if (!(interfaceType.FullName ?? string.Empty).StartsWith("Framework.", StringComparison.Ordinal))
            throw new FrameworkException(Utility.Text.Format("You must get a Framework module, but '{0}' is not.", interfaceType.FullName));
        var moduleName = Utility.Text.Format("{0}.{1}", interfaceType.Namespace, interfaceType.Name[1..]);
        var moduleType = FrameworkModuleRegistry.FindType(moduleName)
            ?? throw new FrameworkException(Utility.Text.Format("Can not find Framework module type '{0}'.", moduleName));
        return (T)(object)GetModule(moduleType);
    }

    internal static FrameworkModule GetModule(Type moduleType)
    {
        foreach (var module in s_FrameworkModules.Modules)
            if (module.GetType() == moduleType) return module;
        return CreateModule(moduleType);
    }

    internal static FrameworkModule CreateModule(Type moduleType)
    {
        var module = FrameworkModuleRegistry.Create(moduleType)
            ?? throw new FrameworkException(Utility.Text.Format("Can not create module '{0}'.", moduleType.FullName));
        Insert(s_FrameworkModules, module);
        return module;
    }

    internal static void Insert(ModuleList list, FrameworkModule module)
    {
        var current = list.Modules.First;
        while (current != null)
        {
            if (module.Priority > current.Value.Priority) break;
            current = current.Next;
        }
        if (current != null) list.Modules.AddBefore(current, module);
        else list.Modules.AddLast(module);
        list.Changed = true;
    }
}
