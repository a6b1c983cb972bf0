/*
 * Turns the pixels of one X11 window into a PngImage. Capture opens its own display connection for
 * the call, asks for the window's size, fetches that rectangle as an XImage and has Decode copy it
 * into managed RGBA, with Channel bringing each colour to eight bits. Xlib failures arrive by two
 * routes: zero return values, and OnXError, which leaves the code in _lastError for the exception
 * text. Captures run one at a time under a lock, because the error handler and that code are
 * shared by the whole process.
 */
using System.Runtime.InteropServices;

namespace Korvane.Desktop.Tests.Harness;

/// <summary>
/// Reads what a game window shows right now straight from the X server, so a test can wait until a tap has visibly
/// taken effect instead of guessing how long the game needs (the machine may be slow or busy).
/// </summary>
public static class WindowCapture
{
    private const string X11 = "libX11.so.6";
    private const int ZPixmap = 2;

    private static readonly object _lock = new();

    // Xlib's default error handler ends the whole process; this one only remembers the error so the capture can fail.
    private static readonly XErrorHandler _handler = OnXError;
    private static bool _handlerSet;
    private static int _lastError;

    private delegate int XErrorHandler(IntPtr display, IntPtr errorEvent);

    /// <summary>The window's current contents (X window id as xdotool prints it).</summary>
    public static PngImage Capture(string? display, string windowId)
    {
        if (!OperatingSystem.IsLinux())
        {
            throw new PlatformNotSupportedException("Reading a window's contents is only done through X11 (Linux).");
        }
        // The id must be decimal: a "0x..." string throws FormatException. The checked cast throws
        // if the id does not fit a native pointer.
        var window = checked((UIntPtr)ulong.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture));
        lock (_lock)
        {
            if (!_handlerSet)
            {
                // Xlib keeps only the raw function pointer, which the garbage collector cannot
                // see. The static _handler field keeps the delegate alive for as long as Xlib may
                // call it.
                XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(_handler));
                _handlerSet = true;
            }
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero)
            {
                throw new InvalidOperationException($"Could not open X display '{display}' to read window {windowId}.");
            }
            try
            {
                // Cleared so that an error left by an earlier capture is not reported for this
                // one.
                _lastError = 0;
                // Zero means the request failed, for example because the window is gone. On
                // success w and h are the exact rectangle XGetImage asks for.
                if (XGetGeometry(d, window, out _, out _, out _, out var w, out var h, out _, out _) == 0 || w == 0 || h == 0)
                {
                    throw new InvalidOperationException($"X window {windowId} has no size (X error {_lastError}); has the game closed it?");
                }
                var image = XGetImage(d, window, 0, 0, w, h, UIntPtr.MaxValue, ZPixmap);
                // Waits until the server has handled every request, so an error has reached
                // OnXError before _lastError goes into the message. The 0 keeps queued events.
                XSync(d, 0);
                if (image == IntPtr.Zero)
                {
                    throw new InvalidOperationException($"Could not read X window {windowId} ({w}x{h}, X error {_lastError}).");
                }
                try
                {
                    return Decode(image, windowId);
                }
                finally
                {
                    // Frees the XImage together with its pixel buffer, so Decode must have copied
                    // everything before it returns.
                    XDestroyImage(image);
                }
            }
            finally
            {
                XCloseDisplay(d);
            }
        }
    }

    // Field offsets of Xlib's XImage on a 64-bit system: six ints, the data pointer, six ints, then the colour masks.
    private static PngImage Decode(IntPtr image, string windowId)
    {
        var width = Marshal.ReadInt32(image, 0);
        var height = Marshal.ReadInt32(image, 4);
        var data = Marshal.ReadIntPtr(image, 16);
        var byteOrder = Marshal.ReadInt32(image, 24);
        var bytesPerLine = Marshal.ReadInt32(image, 44);
        var bitsPerPixel = Marshal.ReadInt32(image, 48);
        var redMask = (uint)Marshal.ReadInt64(image, 56);
        var greenMask = (uint)Marshal.ReadInt64(image, 64);
        var blueMask = (uint)Marshal.ReadInt64(image, 72);
        // The loop steps four bytes per pixel, and the offsets above assume 8-byte pointers and
        // longs; any other layout would yield garbage colours.
        if (bitsPerPixel != 32 || IntPtr.Size != 8)
        {
            throw new NotSupportedException($"X window {windowId}: only 32-bit pixels on a 64-bit system are read ({bitsPerPixel} bits per pixel); run Xvfb with a 24-bit screen.");
        }
        var raw = new byte[bytesPerLine * height];
        Marshal.Copy(data, raw, 0, raw.Length);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Rows are bytesPerLine apart in the source, which may include padding, while the
                // output is packed at width * 4.
                var i = (y * bytesPerLine) + (x * 4);
                // Byte order 0 is least significant byte first: bytes 10 20 30 00 (hex) become
                // 0x00302010, the value the masks apply to.
                var pixel = byteOrder == 0
                    ? (uint)(raw[i] | (raw[i + 1] << 8) | (raw[i + 2] << 16) | (raw[i + 3] << 24))
                    : (uint)((raw[i] << 24) | (raw[i + 1] << 16) | (raw[i + 2] << 8) | raw[i + 3]);
                var o = ((y * width) + x) * 4;
                rgba[o] = Channel(pixel, redMask);
                rgba[o + 1] = Channel(pixel, greenMask);
                rgba[o + 2] = Channel(pixel, blueMask);
                rgba[o + 3] = 255;
            }
        }
        return PngImage.FromRgba(width, height, rgba);
    }

    private static byte Channel(uint pixel, uint mask)
    {
        if (mask == 0)
        {
            return 0;
        }
        // Mask 0xF800 gives shift 11 and 5 bits, so a field of 16 scales to 16 * 255 / 31 = 131
        // and 31 to 255. An 8-bit field passes unchanged, and a 10-bit one loses its two lowest
        // bits (1023 becomes 255).
        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        var bits = System.Numerics.BitOperations.PopCount(mask);
        var v = (pixel & mask) >> shift;
        return bits >= 8 ? (byte)(v >> (bits - 8)) : (byte)(v * 255 / ((1u << bits) - 1));
    }

    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        // XErrorEvent: int type, Display*, XID resourceid, unsigned long serial, then the error code byte.
        _lastError = Marshal.ReadByte(errorEvent, 32);
        return 0;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XSetErrorHandler(IntPtr handler);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(X11)]
    private static extern int XGetGeometry(IntPtr display, UIntPtr drawable, out UIntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport(X11)]
    private static extern IntPtr XGetImage(IntPtr display, UIntPtr drawable, int x, int y, uint width, uint height, UIntPtr planeMask, int format);

    [DllImport(X11)]
    private static extern int XDestroyImage(IntPtr image);
}
