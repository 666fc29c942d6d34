using System.Runtime.InteropServices;

namespace Cartload.Game.Tests.Screens;

/// <summary>
/// Real key presses through the X server's test extension, as a keyboard would send them: they
/// reach the game's window through the same event queue as a player's keys.
/// </summary>
internal static partial class XTestKeyboard
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    /// <summary>
    /// Presses and releases the key named by its X keysym ("3", "p") at once. Call it between two
    /// frames: the game reads neither event until its next frame, so the key is up again before any
    /// frame could see it held.
    /// </summary>
    public static void Tap(string keysym, int windowX, int windowY)
    {
        var display = XOpenDisplay(null);
        Assert.True(display != IntPtr.Zero, "no X display to send keys to");
        try
        {
            Assert.True(XTestQueryExtension(display, out _, out _, out _, out _), "the X server has no test extension");

            // No window manager under the virtual display: keys go to the window under the pointer.
            XTestFakeMotionEvent(display, -1, windowX, windowY, 0);
            var code = XKeysymToKeycode(display, XStringToKeysym(keysym));
            Assert.True(code != 0, $"no key code for '{keysym}'");
            XTestFakeKeyEvent(display, code, true, 0);
            XTestFakeKeyEvent(display, code, false, 0);
            XSync(display, false);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(Xtst)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);
}
