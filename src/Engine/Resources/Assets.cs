using System.Runtime.CompilerServices;
using Ondravel.Engine.Logging;

namespace Ondravel.Engine.Resources;

/// <summary>
/// Assets by resource path under one assets folder: "SpriteData/Sprite_Screen/Icon" names a file of that name
/// with one of its loader's extensions. Each kind of asset has one loader (text assets, sprites, sound clips and animator
/// controllers come built in; another may replace one). A built-in loader belongs to its own area: the asset type
/// installs it from its static constructor, which the first question about that type runs, so this core class
/// names no area above it. What was loaded, and what was missing, is kept, so
/// asking again is cheap. A missing asset gives null, never an exception; asked for through
/// <see cref="Require{T}"/> it is also logged once per path. The caller decides what to show instead.
/// Paths that could leave the assets folder are refused with an error logged. Main thread only.
/// </summary>
public static class Assets
{
    /// <summary>Name of the assets folder beside the program and in the repository.</summary>
    public const string FolderName = "assets";

    private static readonly Dictionary<Type, ILoaderSlot> s_slots = new();
    private static readonly HashSet<Type> s_warnedNoLoader = new();
    private static readonly Dictionary<Type, string> s_kindNames = new();
    private static readonly HashSet<(Type, string)> s_reportedMisses = new();
    private static readonly List<Action> s_builtIns = new();
    private static string? s_root;
    private static string? s_missingFolderReported;

    static Assets()
    {
        RegisterBuiltIns();
        EngineState.Resetting += Reset;
    }

    /// <summary>
    /// The assets folder. By default "assets" beside the program; when the program runs from a build folder
    /// without one (tests, development), the repository's "assets" folder. Setting it forgets what was loaded.
    /// </summary>
    public static string Root
    {
        get => s_root ??= DefaultRoot();
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            s_root = Path.GetFullPath(value);
            ClearCache();
        }
    }

    /// <summary>Installs the loader for assets of type <typeparamref name="T"/>, replacing any earlier one.</summary>
    public static void RegisterLoader<T>(IResourceLoader<T> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        LoaderSlot<T> slot = SlotOf<T>();
        slot.Loader = loader;
        slot.Cache.Clear();
        s_warnedNoLoader.Remove(typeof(T));
    }

    public static bool HasLoader<T>() where T : class => SlotOf<T>().Loader is not null;

    /// <summary>
    /// Puts an asset made in code under a path, as if it had been loaded from there (generated placeholders,
    /// test fixtures). It stays until the cache is cleared.
    /// </summary>
    public static void Add<T>(string path, T asset) where T : class
    {
        ArgumentNullException.ThrowIfNull(asset);
        string? problem = ResourcePath.Problem(path);
        if (problem is not null)
            throw new ArgumentException("Invalid resource path \"" + path + "\": " + problem, nameof(path));
        SlotOf<T>().Cache[path] = asset;
    }

    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>, or null when there is none.</summary>
    public static T? Load<T>(string? path) where T : class
    {
        LoaderSlot<T> slot = SlotOf<T>();
        if (path is null)
        {
            Log.Error("Refused resource path (null) for " + typeof(T).Name);
            return null;
        }
        if (slot.Cache.TryGetValue(path, out T? cached))
            return cached;
        T? loaded = LoadUncached(slot, path);
        slot.Cache[path] = loaded;
        return loaded;
    }

    /// <summary>Adds every asset of type <typeparamref name="T"/> loaded so far (those found missing left out) to <paramref name="into"/>.</summary>
    internal static void Loaded<T>(List<T> into) where T : class
    {
        foreach (T? asset in SlotOf<T>().Cache.Values)
        {
            if (asset is not null)
                into.Add(asset);
        }
    }

    /// <summary>
    /// Asks for the asset at <paramref name="path"/> to be loaded on a later frame; yield the request from a task
    /// to wait for it. A stopped task simply drops its request.
    /// </summary>
    public static AssetRequest<T> LoadAsync<T>(string? path) where T : class => new(path);

    /// <summary>The text or binary asset at <paramref name="path"/> (.txt, .json, .csv, .xml, .bytes), or null.</summary>
    public static TextAsset? LoadText(string? path) => Load<TextAsset>(path);

    /// <summary>A copy of the bytes of the text or binary asset at <paramref name="path"/>, or null.</summary>
    public static byte[]? LoadBytes(string? path) => LoadText(path)?.Bytes.ToArray();

    /// <summary>
    /// Logs one error when the assets folder does not exist (the host calls it at start): without it every sprite,
    /// sound and animator controller is missing, and one message says so instead of one per asset.
    /// </summary>
    public static bool CheckFolder()
    {
        string root = Root;
        if (Directory.Exists(root))
            return true;
        if (s_missingFolderReported != root)
        {
            s_missingFolderReported = root;
            Log.Error("The assets folder " + root + " does not exist: every sprite, sound and animator controller is missing. " +
                      "The program looks for \"" + FolderName + "\" beside itself, then in the repository it was built from.");
        }
        return false;
    }

    /// <summary>Names the kind of asset <typeparamref name="T"/> in the messages about missing ones ("Sprite").</summary>
    public static void NameKind<T>(string kind) where T : class => s_kindNames[typeof(T)] = kind;

    /// <summary>
    /// The asset at <paramref name="path"/> for a caller that needs it (to draw, to play, to animate): like
    /// <see cref="Load{T}"/>, but a missing one is logged once per path with the assets folder searched. Callers that
    /// only look whether an asset exists use <see cref="Load{T}"/> and stay quiet.
    /// </summary>
    public static T? Require<T>(string? path) where T : class
    {
        T? asset = Load<T>(path);
        if (asset is not null || path is null || !ResourcePath.IsValid(path) || !s_reportedMisses.Add((typeof(T), path)))
            return asset;
        // A missing folder was said once already; one line per asset would only bury it.
        if (!CheckFolder())
            return null;
        string kind = s_kindNames.TryGetValue(typeof(T), out string? name) ? name : typeof(T).Name;
        IReadOnlyList<string> extensions = SlotOf<T>().Loader?.Extensions ?? [];
        Log.Warning(kind + " \"" + path + "\" was not found in the assets folder " + Root + " (looked for " +
                    path + string.Join(", " + path, extensions) + ").");
        return null;
    }

    /// <summary>
    /// The paths asked for as <typeparamref name="T"/> since the cache was last cleared that gave nothing, in
    /// order: what a whole run's art check lists. Paths only probed for (a numbered series read up to its first gap)
    /// are among them; the caller knows which those are.
    /// </summary>
    public static List<string> Missing<T>() where T : class =>
        SlotOf<T>().Cache.Where(static p => p.Value is null).Select(static p => p.Key).Order(StringComparer.Ordinal).ToList();

    /// <summary>Forgets loaded and missing assets of every kind; the loaders stay.</summary>
    public static void ClearCache()
    {
        s_reportedMisses.Clear();
        foreach (ILoaderSlot slot in s_slots.Values)
            slot.ClearCache();
    }

    /// <summary>Back to the default folder and the built-in loaders only, with nothing loaded (an engine reset does this).</summary>
    public static void Reset()
    {
        s_slots.Clear();
        s_warnedNoLoader.Clear();
        s_kindNames.Clear();
        s_reportedMisses.Clear();
        s_root = null;
        s_missingFolderReported = null;
        RegisterBuiltIns();
    }

    /// <summary>
    /// Installs <paramref name="loader"/> as the built-in one for <typeparamref name="T"/>, now and after every
    /// <see cref="Reset"/>. Asset types call this from their static constructor.
    /// </summary>
    internal static void AddBuiltInLoader<T>(IResourceLoader<T> loader, string? kind = null) where T : class
    {
        void Install()
        {
            RegisterLoader(loader);
            if (kind is not null)
                NameKind<T>(kind);
        }
        s_builtIns.Add(Install);
        Install();
    }

    private static void RegisterBuiltIns()
    {
        RegisterLoader(TextAssetLoader.Instance);
        foreach (Action install in s_builtIns)
            install();
    }

    private static LoaderSlot<T> SlotOf<T>() where T : class
    {
        if (s_slots.TryGetValue(typeof(T), out ILoaderSlot? slot))
            return (LoaderSlot<T>)slot;
        var made = new LoaderSlot<T>();
        s_slots[typeof(T)] = made;
        // The type's own area installs its built-in loader, if it has one, when the type is first used.
        RuntimeHelpers.RunClassConstructor(typeof(T).TypeHandle);
        return made;
    }

    private static T? LoadUncached<T>(LoaderSlot<T> slot, string path) where T : class
    {
        string? problem = ResourcePath.Problem(path);
        if (problem is not null)
        {
            Log.Error("Refused resource path \"" + path + "\": " + problem);
            return null;
        }
        IResourceLoader<T>? loader = slot.Loader;
        if (loader is null)
        {
            if (s_warnedNoLoader.Add(typeof(T)))
                Log.Warning("No loader is registered for assets of type " + typeof(T).Name);
            return null;
        }

        string root = Root;
        string rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        string stem = Path.GetFullPath(Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar)));
        // The path rules already keep it inside; this holds even if they miss a case.
        if (!stem.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            Log.Error("Refused resource path \"" + path + "\": outside the assets folder");
            return null;
        }
        foreach (string extension in loader.Extensions)
        {
            string file = stem + extension;
            if (!File.Exists(file))
                continue;
            try
            {
                return loader.Load(file, path);
            }
            catch (Exception e)
            {
                Log.Error("Asset \"" + path + "\" could not be loaded from " + file + ": " + e.Message);
                return null;
            }
        }
        return null;
    }

    private static string DefaultRoot()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, FolderName);
        if (Directory.Exists(beside))
            return Path.GetFullPath(beside);
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, FolderName);
            if (File.Exists(Path.Combine(folder.FullName, "Ondravel.slnx")) && Directory.Exists(candidate))
                return candidate;
        }
        return Path.GetFullPath(beside);
    }
}
