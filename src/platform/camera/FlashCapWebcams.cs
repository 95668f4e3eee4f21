/*
 * Enumerate wraps each FlashCap descriptor in a Device, which translates the descriptor's
 * characteristics into CameraMode values. Open maps a chosen mode back to its characteristics,
 * starts the capture and returns a Session; disposing that stops and releases the device. Frames
 * go to onFrame from FlashCap's callback, and an exception from there goes to failed. FlashCap's
 * asynchronous calls are waited for, so Open and Dispose block their caller.
 */
using FlashCap;
using Tern;

namespace Talvane;

/// <summary>The machine's webcams through FlashCap (V4L2 on Linux, DirectShow on Windows, AVFoundation on macOS).</summary>
public static class FlashCapWebcams
{
    /// <summary>The webcams there are now; none (never a failure) when the machine has none or the library cannot look.</summary>
    public static IReadOnlyList<WebcamDevice> Enumerate(HostLog? log = null)
    {
        try
        {
            // A device without characteristics has no mode to open, so it is left out.
            return new CaptureDevices().EnumerateDescriptors()
                .Where(d => d.Characteristics.Length > 0)
                .Select(d => (WebcamDevice)new Device(d))
                .ToList();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // The key holds the exception's type, so repeated listings that fail alike are logged
            // once.
            log?.Once("camera.enumerate:" + ex.GetType().Name, "cameras: cannot list the webcams: " + ex.Message);
            return [];
        }
    }

    private static CameraPixelFormat FormatOf(PixelFormats f) => f switch
    {
        PixelFormats.JPEG => CameraPixelFormat.Mjpeg,
        PixelFormats.YUYV => CameraPixelFormat.Yuyv,
        PixelFormats.NV12 => CameraPixelFormat.Nv12,
        _ => CameraPixelFormat.Other,
    };

    /// <summary>
    /// Modes is built once and keeps the order of descriptor.Characteristics, unknown formats
    /// included as Other. Open relies on equal indexes, so filtering or sorting Modes would open
    /// the wrong characteristics.
    /// </summary>
    private sealed class Device(CaptureDeviceDescriptor descriptor) : WebcamDevice
    {
        public override string Name => descriptor.Name;
        public override bool IsFrontFacing => NameSaysFrontFacing(descriptor.Name) || NameSaysFrontFacing(descriptor.Description ?? "");
        public override IReadOnlyList<CameraMode> Modes { get; } = descriptor.Characteristics
            .Select(c => new CameraMode(FormatOf(c.PixelFormat), c.Width, c.Height,
                c.FramesPerSecond.Denominator == 0 ? 0 : (double)c.FramesPerSecond.Numerator / c.FramesPerSecond.Denominator))
            .ToList();

        public override IDisposable Open(CameraMode mode, WebcamFrameHandler onFrame, Action<string> failed)
        {
            // Modes compare by value, so of several equal entries the first is opened.
            var index = Modes.ToList().IndexOf(mode);
            if (index < 0) throw new ArgumentException($"\"{Name}\" offers no mode {mode}", nameof(mode));
            var characteristics = descriptor.Characteristics[index];
            // Without transcoding the frames arrive in the camera's own format, the one the mode
            // names. ReferImage refers to FlashCap's buffer instead of copying it, so onFrame must
            // be done with the span when it returns.
            var device = descriptor.OpenAsync(characteristics, TranscodeFormats.DoNotTranscode, false, 1, scope =>
            {
                // The handler drops torn frames itself; anything else thrown here means the device failed.
                try { onFrame(scope.Buffer.ReferImage().AsSpan()); }
                catch (Exception ex) when (ex is not OutOfMemoryException) { failed(ex.Message); }
            }).GetAwaiter().GetResult();
            try { device.StartAsync().GetAwaiter().GetResult(); }
            catch
            {
                // No Session owns the device yet, so a failed start has to release it here.
                device.Dispose();
                throw;
            }
            return new Session(device);
        }
    }

    private sealed class Session(CaptureDevice device) : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            // Only the first call gets 0 back from the exchange; later or concurrent calls return
            // at once.
            if (Interlocked.Exchange(ref disposed, 1) != 0) return;
            // Waits at most two seconds; a timeout returns without throwing, and the device is
            // disposed either way.
            try { device.StopAsync().Wait(TimeSpan.FromSeconds(2)); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { /* unplugged: nothing left to stop */ }
            device.Dispose();
        }
    }
}
