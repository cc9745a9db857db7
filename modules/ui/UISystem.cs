using Orvel.UIModule.Controllers;
using Platform.Core;
using Platform.Diagnostics;

namespace Orvel.UIModule;

/// <summary>
/// Mounts interface pieces by controller type into named contexts. Placed once in the game scene; everything else
/// goes through its class-level operations. Lookup failures are logged and change nothing; nothing here throws at
/// its callers.
/// </summary>
public sealed class UISystem : Component
{
    /// <summary>The context created by <see cref="Initialize"/>, under <see cref="contentRoot"/>.</summary>
    public const string MainContext = "main";

    private static UISystem? _instance;
    private static bool _initialied;
    private static IUiMounter? _mounter;

    /// <summary>The parent of everything mounted in the main context.</summary>
    public Transform? contentRoot { get; set; }

    public Dictionary<string, UiContext> Contexts { get; } = new(StringComparer.Ordinal);

    public static bool IsInitialized => _initialied;

    /// <summary>Stores the mounter and creates the main context. Runs once; later calls only warn.</summary>
    public static void Initialize(IUiMounter? mounter)
    {
        if (_initialied)
        {
            Log.Warning("UI module already initialized!");
            return;
        }

        UISystem? instance = FindInstance();
        if (instance is null)
        {
            Log.Error("UI module not found!");
            return;
        }

        if (mounter is null)
        {
            Log.Error("Provided mounter does NOT exist!", instance);
            return;
        }

        _mounter = mounter;
        _initialied = true;
        MountContext(MainContext, instance.contentRoot);
    }

    /// <summary>Registers a new context under <paramref name="id"/>; none when the id is taken or there is no module.</summary>
    public static UiContext? MountContext(string id, Transform? root)
    {
        UISystem? instance = FindInstance();
        if (instance is null)
        {
            Log.Error("UI module not found!");
            return null;
        }

        if (instance.Contexts.ContainsKey(id))
        {
            Log.Error($"Context already exists: \"{id}\"");
            return null;
        }

        var context = new UiContext(id, root);
        instance.Contexts.Add(id, context);
        return context;
    }

    public static UiContext? GetContext(string id)
    {
        UISystem? instance = FindInstance();
        if (instance is null)
        {
            Log.Error("UI module not found!");
            return null;
        }

        if (instance.Contexts.TryGetValue(id, out UiContext? context))
        {
            return context;
        }

        Log.Error($"No context with id: \"{id}\"");
        return null;
    }

    /// <summary>Unmounts every piece recorded in the context, in mount order, then forgets the context.</summary>
    public static void UnmountContext(string id)
    {
        UISystem? instance = FindInstance();
        if (instance is null)
        {
            Log.Error("UI module not found!");
            return;
        }

        if (!instance.Contexts.TryGetValue(id, out UiContext? context))
        {
            Log.Error($"No context with id: \"{id}\"");
            return;
        }

        // The list still holds pieces unmounted one by one; the mounter knows those and leaves them alone.
        if (_mounter is { } mounter)
        {
            foreach (UiController controller in context.interfaces.ToArray())
            {
                instance.Engine.Invoke(() => mounter.Unmount(controller), controller);
            }
        }

        context.IsMounted = false;
        instance.Contexts.Remove(id);
    }

    /// <summary>Mounts a <typeparamref name="T"/> into the main context.</summary>
    public static void Mount<T>(Action<T>? mounted = null)
        where T : UiController => Mount(GetContext(MainContext), mounted);

    public static void Mount<T>(string contextId, Action<T>? mounted)
        where T : UiController => Mount(GetContext(contextId), mounted);

    /// <summary>
    /// Starts mounting a <typeparamref name="T"/> under the context's root. When the piece arrives (on a later frame)
    /// its controller is initialised, recorded in the context and handed to <paramref name="mounted"/>.
    /// </summary>
    public static void Mount<T>(UiContext? context, Action<T>? mounted)
        where T : UiController
    {
        if (context is null)
        {
            return;
        }

        if (_mounter is not { } mounter)
        {
            Log.Error("Provided mounter does NOT exist!", FindInstance());
            return;
        }

        mounter.Mount<T>(context.root, controller => Deliver(mounter, context, controller, mounted));
    }

    /// <summary>Hands the controller to the mounter to release its piece. The context's list is left as it is.</summary>
    public static void Unmount(UiController? controller)
    {
        if (controller is null)
        {
            return;
        }

        if (_mounter is null)
        {
            Log.Error("Provided mounter does NOT exist!", FindInstance());
            return;
        }

        _mounter.Unmount(controller);
    }

    /// <summary>Forgets the class-level state; only the tests' reset path calls it.</summary>
    internal static void Reset()
    {
        _instance = null;
        _initialied = false;
        _mounter = null;
    }

    private static void Deliver<T>(IUiMounter mounter, UiContext context, T controller, Action<T>? mounted)
        where T : UiController
    {
        if (!context.IsMounted)
        {
            // Its context went away while the piece was loading: nobody would ever release it.
            Log.Warning($"{typeof(T).Name} arrived after its context \"{context.Id}\" was unmounted; released");
            mounter.Unmount(controller);
            return;
        }

        Engine engine = controller.Engine;
        engine.Invoke(controller.Initialize, controller);
        context.interfaces.Add(controller);
        if (mounted is not null)
        {
            engine.Invoke(() => mounted(controller), controller);
        }
    }

    private static UISystem? FindInstance()
    {
        if (_instance is { IsAlive: true } cached && Engine.HasCurrent && ReferenceEquals(cached.Engine, Engine.Current))
        {
            return cached;
        }

        _instance = Engine.HasCurrent ? Engine.Current.FindFirst<UISystem>() : null;
        return _instance;
    }
}
