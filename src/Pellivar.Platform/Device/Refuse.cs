using Pellivar.Platform.Java;

namespace Pellivar.Platform.Device;

/// <summary>The refusals a Java library on the device answers bad arguments with.</summary>
internal static class Refuse
{
    /// <summary>Throws the NullPointerException Java raises when <paramref name="member"/> gets no activity.</summary>
    public static void NullActivity(object? activity, string member)
    {
        if (activity is null)
            throw new JavaException("java.lang.NullPointerException", $"{member}: Attempt to invoke a virtual method on a null Activity reference");
    }
}
