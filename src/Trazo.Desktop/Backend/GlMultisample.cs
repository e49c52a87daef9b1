using System.Runtime.InteropServices;
using Raylib_cs;

namespace Trazo.Desktop.Backend;

/// <summary>
/// Turns the window's multisampling off and on around draws that bring their own smoothing. raylib
/// has no call for it, so this takes OpenGL's switch from the loader raylib links in. Where that is
/// not found the draws keep multisampling: the same picture, only dearer for a software renderer.
/// </summary>
public static unsafe class GlMultisample
{
    private const uint Multisample = 0x809D;

    // The loader keeps each GL entry point in a variable of its own, filled when a window opens:
    // these are the variables' addresses, read at each call.
    private static readonly delegate* unmanaged<uint, void>* DisableSlot;
    private static readonly delegate* unmanaged<uint, void>* EnableSlot;
    private static readonly delegate* unmanaged<uint, byte>* IsEnabledSlot;

    static GlMultisample()
    {
        if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library) &&
            NativeLibrary.TryGetExport(library, "glad_glDisable", out var disable) &&
            NativeLibrary.TryGetExport(library, "glad_glEnable", out var enable) &&
            NativeLibrary.TryGetExport(library, "glad_glIsEnabled", out var isEnabled))
        {
            IsEnabledSlot = (delegate* unmanaged<uint, byte>*)isEnabled;
            DisableSlot = (delegate* unmanaged<uint, void>*)disable;
            EnableSlot = (delegate* unmanaged<uint, void>*)enable;
        }
    }

    private static delegate* unmanaged<uint, void> DisableCall => DisableSlot == null ? null : *DisableSlot;

    private static delegate* unmanaged<uint, void> EnableCall => EnableSlot == null ? null : *EnableSlot;

    private static delegate* unmanaged<uint, byte> IsEnabledCall => IsEnabledSlot == null ? null : *IsEnabledSlot;

    /// <summary>Whether the switch was found in an open window (both calls are no-ops otherwise).</summary>
    public static bool Available => DisableCall != null && EnableCall != null;

    /// <summary>Whether the window's samples are in use now (false where the switch is not found).</summary>
    public static bool IsOn => Available && IsEnabledCall != null && IsEnabledCall(Multisample) != 0;

    /// <summary>Draws what is batched so far with the samples, then stops using them.</summary>
    public static void Off()
    {
        if (!Available) return;
        Rlgl.DrawRenderBatchActive();
        DisableCall(Multisample);
    }

    /// <summary>Draws what is batched so far without the samples, then uses them again.</summary>
    public static void On()
    {
        if (!Available) return;
        Rlgl.DrawRenderBatchActive();
        EnableCall(Multisample);
    }
}
