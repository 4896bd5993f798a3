using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// Base of the configuration assets: one instance per type, loaded from the game's content on first use and kept
/// for the process. Returns null when the content has none.
/// </summary>
public abstract class SingletonScriptableObject<T> where T : SingletonScriptableObject<T>
{
    protected static T? s_Instance;

    static SingletonScriptableObject() => StaticState.Register(static () => s_Instance = null);

    public static T? Instance
    {
        get
        {
            if (s_Instance is null)
            {
                var loaded = ConfigurationAssets.LoadAll<T>();
                if (loaded.Count > 0 && loaded[0] is not null) s_Instance = loaded[0];
            }
            return s_Instance;
        }
    }

    /// <summary>Installs an instance directly (content tools and tests).</summary>
    public static void SetInstance(T? i_Instance) => s_Instance = i_Instance;
}

/// <summary>Finds the loaders that turn content files into configuration assets.</summary>
public static class ConfigurationAssets
{
    private static readonly Dictionary<Type, Func<IReadOnlyList<object>>> s_Loaders = [];

    public static void Register<T>(Func<IReadOnlyList<T>> i_Loader) where T : class =>
        s_Loaders[typeof(T)] = () => i_Loader();

    public static IReadOnlyList<T> LoadAll<T>() where T : class
    {
        if (!s_Loaders.TryGetValue(typeof(T), out var loader)) return [];
        try
        {
            return [.. loader().OfType<T>()];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"configuration asset {typeof(T).Name}: {ex.Message}");
            return [];
        }
    }
}
