using System.Numerics;
using Pellivar.Engine.Core;
using Pellivar.Engine.Input;
using Pellivar.Engine.Physics;
using Pellivar.Engine.Rendering;
using Pellivar.Engine.Scenes;

namespace Pellivar.Game.Common;

/// <summary>Scene, hierarchy, camera, number and time helpers. Main thread only, except the number and time helpers.</summary>
public static class CommonTools
{
    private const string DestroyHolderName = "_Destory";

    /// <summary>The first root object of the active scene named exactly <paramref name="name"/>, or none.</summary>
    public static GameObject? FindSceneRoot(string name)
    {
        foreach (var root in SceneManager.GetActiveScene().GetRootGameObjects())
            if (string.Equals(root.name, name, StringComparison.Ordinal)) return root;
        return null;
    }

    public static void ClearContainerGo(Transform container) => StableClearContainerGo(container);

    /// <summary>
    /// Empties <paramref name="container"/> at once: its children move under a deactivated temporary
    /// object that the engine destroys at the end of the frame, so the child count is 0 straight away.
    /// </summary>
    public static void StableClearContainerGo(Transform container)
    {
        var holder = new GameObject(DestroyHolderName);
        var children = GetAllChildren(container);
        foreach (var child in children) child.SetParent(holder.transform);
        holder.SetActive(false);
        EngineObject.Destroy(holder);
    }

    /// <summary>A new list of the direct children of <paramref name="container"/>, in order.</summary>
    public static List<Transform> GetAllChildren(Transform container)
    {
        var children = new List<Transform>(container.childCount);
        for (var i = 0; i < container.childCount; i++) children.Add(container.GetChild(i));
        return children;
    }

    /// <summary>The screen point of a world position, seen by the main camera.</summary>
    public static Vector3 GetScreenPosition(Vector3 position) => MainCamera().WorldToScreenPoint(position);

    /// <inheritdoc cref="GetScreenPosition"/>
    public static Vector3 ScreenPosition(Vector3 worldPos) => MainCamera().WorldToScreenPoint(worldPos);

    /// <summary>The world point of a screen point (pixels, and depth in z) for the main camera.</summary>
    public static Vector3 CamWorldPosition(Vector3 screenPos) => MainCamera().ScreenToWorldPoint(screenPos);

    /// <summary>As <see cref="CamWorldPosition(Vector3)"/> with the depth <paramref name="z"/>.</summary>
    public static Vector3 CamWorldPosition(Vector3 screenPos, float z) => MainCamera().ScreenToWorldPoint(new Vector3(screenPos.X, screenPos.Y, z));

    public static int Clamp(int val, int min, int max)
    {
        if (val > max) return max;
        if (val > min) return val;
        return min;
    }

    /// <summary>Maps <paramref name="inval"/> from [inMin, inMax] to [outMin, outMax], held at the ends.</summary>
    public static float Remap(float inval, float inMin, float inMax, float outMin, float outMax)
    {
        if (inval <= inMin) return outMin;
        if (inval >= inMax) return outMax;
        return outMin + (inval - inMin) * (outMax - outMin) / (inMax - inMin);
    }

    /// <summary>As <see cref="Remap"/>, where either interval may run backwards.</summary>
    public static float LinearRemap(float inval, float inLeft, float inRight, float outLeft, float outRight)
    {
        if (inLeft <= inRight)
        {
            if (outLeft <= outRight) return Remap(inval, inLeft, inRight, outLeft, outRight);
            return outLeft - (Remap(inval, inLeft, inRight, outRight, outLeft) - outRight);
        }
        if (outLeft <= outRight) return outRight - Remap(inval, inRight, inLeft, outLeft, outRight) + outLeft;
        return Remap(inval, inRight, inLeft, outRight, outLeft);
    }

    /// <summary>Raises the world position of <paramref name="tran"/> by <paramref name="delta"/>.</summary>
    public static void MoveUp(Transform tran, float delta)
    {
        tran.position += new Vector3(0, delta, 0);
    }

    /// <summary>Takes <paramref name="trans"/> out of its parent at once and has the engine destroy it at the end of the frame.</summary>
    public static void QuickDestroy(Transform trans)
    {
        var holder = new GameObject(DestroyHolderName);
        trans.SetParent(holder.transform);
        holder.SetActive(false);
        EngineObject.Destroy(holder);
    }

    /// <summary><see cref="QuickDestroy(Transform)"/> on the child of <paramref name="pos"/> at path <paramref name="name"/>, when there is one.</summary>
    public static void QuickDestroy(Transform pos, string name)
    {
        var child = pos.Find(name);
        if (child is not null) QuickDestroy(child);
    }

    public static void ChildrenUnactive(Transform trans)
    {
        foreach (var child in GetAllChildren(trans)) child.gameObject.SetActive(false);
    }

    /// <summary>Every physics hit of a ray from the main camera through the pointer, of any length.</summary>
    public static RaycastHit[] MainCamRayHit()
    {
        var ray = MainCamera().ScreenPointToRay(Input.mousePosition);
        return Physics.RaycastAll(ray, float.PositiveInfinity);
    }

    /// <summary>True when one of <see cref="MainCamRayHit"/> belongs to a collider on <paramref name="tar"/>.</summary>
    public static bool MainCamHitTar(GameObject tar)
    {
        foreach (var hit in MainCamRayHit())
            if (ReferenceEquals(hit.collider.gameObject, tar)) return true;
        return false;
    }

    /// <summary>Whole seconds from <see cref="DefaultDateTime"/> to <paramref name="time"/> (a universal time is read as its local time).</summary>
    public static long ConvertTimeStamp(DateTime time)
    {
        var local = time.Kind == DateTimeKind.Utc ? time.ToLocalTime() : time;
        return (long)(local - DefaultDateTime()).TotalSeconds;
    }

    public static DateTime ConvertDateTime(long stamp) => DefaultDateTime().AddSeconds(stamp);

    /// <summary>The local time of 1970-01-01 00:00 universal time.</summary>
    public static DateTime DefaultDateTime() =>
        TimeZoneInfo.ConvertTimeFromUtc(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeZoneInfo.Local);

    public static long DefaultTimeStamp() => ConvertTimeStamp(DefaultDateTime());

    public static bool IsSameDay(DateTime l, DateTime r) => l.Year == r.Year && l.Month == r.Month && l.Day == r.Day;

    private static Camera MainCamera()
    {
        var holder = GameObject.FindWithTag(Tags.MainCamera)
            ?? throw new InvalidOperationException($"no active object is tagged \"{Tags.MainCamera}\"");
        return holder.GetComponent<Camera>()
            ?? throw new InvalidOperationException($"the object \"{holder.name}\" tagged \"{Tags.MainCamera}\" has no camera");
    }
}
