namespace OrvFramework;

/// <summary>Holds the live framework modules, ordered by descending priority (creation order among equals).</summary>
public static class FrameworkEntry
{
    // One set of modules per running engine.
    private sealed class Modules_
    {
        public readonly List<FrameworkModule> List = new();
        public FrameworkModule[]? UpdateOrder;
    }

    private static Modules_ State => Platform.EngineLocal<Modules_>.Value;

    private static List<FrameworkModule> s_FrameworkModules => State.List;

    // Stepped from a copy, so a module first asked for during a step neither breaks it nor runs in it.
    private static FrameworkModule[]? s_UpdateOrder
    {
        get => State.UpdateOrder;
        set => State.UpdateOrder = value;
    }

    /// <summary>Steps every module in list order.</summary>
    public static void Update(float elapseSeconds, float realElapseSeconds)
    {
        s_UpdateOrder ??= s_FrameworkModules.ToArray();
        foreach (FrameworkModule module in s_UpdateOrder)
        {
            module.Update(elapseSeconds, realElapseSeconds);
        }
    }

    /// <summary>Shuts the modules down lowest priority first, then clears the framework's shared state.</summary>
    public static void Shutdown()
    {
        for (int i = s_FrameworkModules.Count - 1; i >= 0; i--)
        {
            s_FrameworkModules[i].Shutdown();
        }

        s_FrameworkModules.Clear();
        s_UpdateOrder = null;
        ReferencePool.ClearAll();
        Utility.Marshal.FreeCachedHGlobal();
        FrameworkLog.SetLogHelper(null);
    }

    /// <summary>The module implementing the interface <typeparamref name="T"/>, created on first request.</summary>
    public static T GetModule<T>() where T : class
    {
        Type interfaceType = typeof(T);
        if (!interfaceType.IsInterface)
        {
            throw new FrameworkException(Utility.Text.Format("You must get module by interface, but '{0}' is not.", interfaceType.FullName));
        }

        if (interfaceType.FullName is not { } fullName || !fullName.StartsWith("OrvFramework.", StringComparison.Ordinal))
        {
            throw new FrameworkException(Utility.Text.Format("You must get a OrvFramework module, but '{0}' is not.", interfaceType.FullName));
        }

        string moduleName = Utility.Text.Format("{0}.{1}", interfaceType.Namespace, interfaceType.Name.Substring(1));
        Type? moduleType = Utility.Assembly.GetType(moduleName);
        if (moduleType == null)
        {
            throw new FrameworkException(Utility.Text.Format("Can not find OrvFramework module type '{0}'.", moduleName));
        }

        return (T)(object)GetModule(moduleType);
    }

    /// <summary>The live module of exactly <paramref name="moduleType"/>, else a newly created one.</summary>
    public static FrameworkModule GetModule(Type moduleType)
    {
        foreach (FrameworkModule module in s_FrameworkModules)
        {
            if (module.GetType() == moduleType)
            {
                return module;
            }
        }

        return CreateModule(moduleType);
    }

    private static FrameworkModule CreateModule(Type moduleType)
    {
        if (Activator.CreateInstance(moduleType, nonPublic: true) is not FrameworkModule module)
        {
            throw new FrameworkException(Utility.Text.Format("Can not create module '{0}'.", moduleType.FullName));
        }

        int index = s_FrameworkModules.FindIndex(m => m.Priority < module.Priority);
        if (index < 0)
        {
            s_FrameworkModules.Add(module);
        }
        else
        {
            s_FrameworkModules.Insert(index, module);
        }

        s_UpdateOrder = null;
        return module;
    }

    /// <summary>The live modules in update order.</summary>
    internal static IReadOnlyList<FrameworkModule> Modules => s_FrameworkModules;
}
