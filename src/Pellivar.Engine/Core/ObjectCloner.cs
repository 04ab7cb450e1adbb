using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Pellivar.Engine.Core;

/// <summary>
/// Copies object trees (templates or live objects). A copy carries each component's public and
/// [SerializeField] fields; references into the copied tree are pointed at the copies, references
/// outside it are kept. The copy wakes up once it is placed in the active scene.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static T Clone<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays) where T : EngineObject
    {
        EngineContext.Current.CheckMainThread("Object.Instantiate");
        var sourceObject = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot copy {original.GetType().Name}"),
        };
        var copy = CopyDetached(sourceObject, out var map);

        var t = copy.transform;
        if (parent is not null)
        {
            t.AttachUnderForClone(parent);
            if (position is { } p) t.position = p;
            else if (worldPositionStays) t.position = sourceObject.transform.position;
            if (rotation is { } r) t.rotation = r;
            else if (worldPositionStays) t.rotation = sourceObject.transform.rotation;
            var wasLive = copy.IsLive;
            Transform.SetSceneRecursive(copy, parent.gameObject.Scene);
            if (!wasLive && copy.IsLive) copy.World!.OnObjectBecameLive(copy);
        }
        else
        {
            if (position is { } p) t.localPosition = p;
            if (rotation is { } r) t.localRotation = r;
            Scenes.SceneManager.GetActiveScene().AddRoot(copy);
        }
        return original is GameObject ? (T)(object)copy : (T)map[original];
    }

    /// <summary>Copies a tree without placing it in any scene, so nothing of it wakes (templates, scene files).</summary>
    public static GameObject CopyDetached(GameObject source) => CopyDetached(source, out _);

    private static GameObject CopyDetached(GameObject source, out Dictionary<object, object> map)
    {
        map = new Dictionary<object, object>(MapSize(source), ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        foreach (var (from, to) in map)
            if (from is Component fc && fc is not Transform) CopyFields(fc, (Component)to, map);
        return copy;
    }

    // Entries the copy map will hold: each object, its transform and its components; sized once, it never grows.
    private static int MapSize(GameObject source)
    {
        var size = 1 + source.Components.Count;
        var children = source.transform.Children;
        for (var i = 0; i < children.Count; i++) size += MapSize(children[i].gameObject);
        return size;
    }

    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.name, source.transform is UI.RectTransform, null)
        {
            tag = source.tag,
            layer = source.layer,
        };
        if (!source.activeSelf) copy.SetActive(false);
        map[source] = copy;
        map[source.transform] = copy.transform;
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localRotation = source.transform.localRotation;
        copy.transform.localScale = source.transform.localScale;
        if (source.transform is UI.RectTransform sr) ((UI.RectTransform)copy.transform).CopyLayoutFrom(sr);
        foreach (var c in source.Components)
        {
            if (c is Transform || c.Stage == LifecycleStage.Destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour b && !b.enabled) ((Behaviour)cc).enabled = false;
            copy.AddComponent(cc);
            map[c] = cc;
        }
        foreach (var child in source.transform.Children)
        {
            if (child.gameObject.IsDestroyed) continue;
            var childCopy = CopyTree(child.gameObject, map);
            childCopy.transform.AttachUnderForClone(copy.transform);
        }
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        FieldCopier.Copy(from, to, map);
        if (from is ICloneHook hook) hook.AfterCopy((Component)to, map);
    }

    /// <summary>A field's value as the copy carries it: the copy of an object in the tree, a copied list or array, or the value itself.</summary>
    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return value;
            case Array arr:
                {
                    var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                    for (var i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                    return copy;
                }
            case IList list when value.GetType().IsGenericType:
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) copy.Add(Remap(item, map));
                    return copy;
                }
            default: return value;
        }
    }

    /// <summary>The fields a scene file may set and a copy carries: public ones and [SerializeField] ones.</summary>
    public static FieldInfo[] SerializedFields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(MonoBehaviour); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedFieldAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}

/// <summary>A component that carries more than its fields into a copy (engine components with runtime-built data).</summary>
internal interface ICloneHook
{
    void AfterCopy(Component copy, IReadOnlyDictionary<object, object> map);
}
