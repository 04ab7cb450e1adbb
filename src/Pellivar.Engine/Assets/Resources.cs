using System.Collections.Concurrent;
using Pellivar.Engine.Core;
using Pellivar.Engine.Logging;
using Pellivar.Engine.Serialization;

namespace Pellivar.Engine.Assets;

/// <summary>
/// Loads the app's resources: files under assets/Resources, addressed by their path without the
/// extension ("Config/NetworkConfig"). Built in: <see cref="TextAsset"/> (any file),
/// <see cref="ImageData"/> (png, jpg, bmp, tga), <see cref="GameObject"/> templates (json, never
/// run; copy them with Instantiate) and JSON data assets of any class with a parameterless
/// constructor. Other systems teach it their asset types with <see cref="RegisterLoader{T}"/>.
/// Every asset is loaded once per engine and cached in it (outside an engine, read each time). Templates and loaders that make engine objects must be
/// loaded on the main thread; text, images and data from any thread.
/// </summary>
public static class Resources
{
    // How each asset type is read: code keyed by type, the same in every engine (the loaded assets are the engine's).
    private static readonly ConcurrentDictionary<Type, Func<AssetRequest, object?>> Loaders = new();
    // The loads under way on this thread, to catch an asset that refers to itself; empty between loads.
    [ThreadStatic] private static HashSet<string>? _loading;

    /// <summary>Teaches the registry to load <typeparamref name="T"/>; the loader returns none when the asset does not exist.</summary>
    public static void RegisterLoader<T>(Func<AssetRequest, T?> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        Loaders[typeof(T)] = loader;
        DropCached(typeof(T));
    }

    /// <summary>True when a loader was registered for exactly this type.</summary>
    public static bool HasRegisteredLoader(Type type) => Loaders.ContainsKey(type);

    /// <summary>The asset, or none (with a warning naming the path) when it does not exist. A broken asset throws <see cref="AssetException"/>.</summary>
    public static T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <inheritdoc cref="Load{T}(string)"/>
    public static object? Load(string path, Type type)
    {
        try
        {
            return Require(path, type);
        }
        catch (AssetNotFoundException e)
        {
            Log.Warning(e.Message);
            return null;
        }
    }

    /// <summary>The asset; throws <see cref="AssetNotFoundException"/> when it does not exist.</summary>
    public static T Require<T>(string path) where T : class => (T)Require(path, typeof(T));

    /// <inheritdoc cref="Require{T}(string)"/>
    public static object Require(string path, Type type)
    {
        var clean = CleanPath(path);
        // Outside an engine (a test's data, a tool) an asset is read from the default folder and kept by nobody.
        if (EngineContext.CurrentOrNull is not { } engine) return LoadUncached(clean, type);
        var cache = engine.Assets.Cache;
        if (cache.TryGetValue((type, clean), out var cached)) return cached;
        var loaded = LoadUncached(clean, type);
        return cache.GetOrAdd((type, clean), loaded);
    }

    /// <summary>Forgets every asset the current engine loaded; the next load reads the files again.</summary>
    public static void ClearCache() => EngineContext.Current.Assets.Cache.Clear();

    private static void DropCached(Type type)
    {
        if (EngineContext.CurrentOrNull is not { } engine) return;
        foreach (var key in engine.Assets.Cache.Keys)
            if (key.Item1 == type) engine.Assets.Cache.TryRemove(key, out _);
    }

    private static object LoadUncached(string path, Type type)
    {
        var request = new AssetRequest(path, type, AssetRoot.ResourcesPath);
        _loading ??= new HashSet<string>(StringComparer.Ordinal);
        var key = type.FullName + ":" + path;
        if (!_loading.Add(key)) throw new AssetException($"resource \"{path}\" refers to itself through its own references");
        try
        {
            return LoadWith(request) ?? throw new AssetNotFoundException(path, type, Loaders.ContainsKey(type)
                ? $"the {type.Name} loader found nothing for {Path.Combine(request.ResourcesFolder, path)}"
                : request.Describe(ExtensionsFor(type)));
        }
        catch (AssetException) { throw; }
        catch (SceneFileException e) { throw new AssetException($"resource \"{path}\": {e.Message}", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new AssetException($"resource \"{path}\" cannot be read: {e.Message}", e);
        }
        finally
        {
            _loading.Remove(key);
        }
    }

    private static object? LoadWith(AssetRequest request)
    {
        if (Loaders.TryGetValue(request.Type, out var loader)) return loader(request);
        var extensions = ExtensionsFor(request.Type);
        switch (BuiltInKind(request.Type))
        {
            case Kind.Text:
                return request.FindFile() is { } textFile ? new TextAsset(Path.GetFileNameWithoutExtension(textFile), File.ReadAllBytes(textFile)) : null;
            case Kind.Image:
                return request.FindFile(extensions) is { } imageFile ? request.ReadImage(imageFile) : null;
            case Kind.Template:
                return request.FindFile(extensions) is { } templateFile ? TemplateFile.Load(templateFile) : null;
            case Kind.Data:
                return request.FindFile(extensions) is { } dataFile ? DataFile.Read(request.Type, dataFile) : null;
            default:
                throw new AssetException($"cannot load \"{request.Path}\" as {request.Type.Name}: no loader is registered for that type");
        }
    }

    private enum Kind { Text, Image, Template, Data }

    private static Kind? BuiltInKind(Type type)
    {
        if (type == typeof(TextAsset)) return Kind.Text;
        if (type == typeof(ImageData)) return Kind.Image;
        if (type == typeof(GameObject)) return Kind.Template;
        if (typeof(EngineObject).IsAssignableFrom(type) || type.IsAbstract || type.IsInterface) return null;
        if (type.IsClass && type != typeof(string) && type.GetConstructor(Type.EmptyTypes) is not null) return Kind.Data;
        return null;
    }

    private static IReadOnlyList<string> ExtensionsFor(Type type) => BuiltInKind(type) switch
    {
        Kind.Image => AssetRequest.ImageExtensions,
        Kind.Template or Kind.Data => [".json"],
        _ => [],
    };

    // Resource paths come from code and asset files; none may leave the resources folder.
    private static string CleanPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var clean = path.Replace('\\', '/').Trim('/');
        if (clean.Length == 0 || Path.IsPathRooted(path) || clean.Split('/').Any(p => p is "" or "." or ".."))
            throw new AssetException($"\"{path}\" is not a resource path (a relative path under assets/Resources without . or .. parts)");
        return clean;
    }
}
