// A real camera opened through SDL; frames are taken without waiting once per frame and converted to RGBA.
using SDL;
using static SDL.SDL3;

namespace Engine.Devices;

/// <summary>
/// Wraps one open SDL camera as a picture source for a feed. Open chooses a format and passes the
/// handle to the private constructor, so an instance starts with a working camera. Each TryGetFrame
/// call empties SDL's queue and turns the newest frame into tightly packed RGBA in the caller's
/// buffer. Dispose closes the handle and clears it; from then on Approval reads Denied and
/// TryGetFrame gives false.
/// </summary>
internal sealed unsafe class DeviceCameraSource : ICameraSource
{
    private SDL_Camera* camera;

    private DeviceCameraSource(SDL_Camera* camera) => this.camera = camera;

    /// <summary>Opens the camera in its supported format nearest the requested size; null with the reason when it cannot.</summary>
    public static DeviceCameraSource? Open(SDL_CameraID id, int requestedWidth, int requestedHeight, out string error)
    {
        SDL_CameraSpec chosen = default;
        var found = false;
        int count;
        var formats = SDL_GetCameraSupportedFormats(id, &count);
        if (formats != null)
        {
            var best = double.MaxValue;
            for (var i = 0; i < count; i++)
            {
                var f = *formats[i];
                // The logarithm of the area ratio makes half and double the pixels equally far.
                // For a 1280x720 request, 640x360 scores ln 4 = 1.39 and 1920x1080 scores ln 2.25
                // = 0.81, so the larger wins. Shape and frame rate do not count, and a tie keeps
                // the format listed first.
                var score = Math.Abs(Math.Log((double)f.width * f.height / Math.Max(1.0, (double)requestedWidth * requestedHeight)));
                if (score < best)
                {
                    best = score;
                    chosen = f;
                    found = true;
                }
            }
            SDL_free(formats);
        }
        // Without a listed format, null leaves the choice to SDL.
        var camera = found ? SDL_OpenCamera(id, &chosen) : SDL_OpenCamera(id, null);
        if (camera == null)
        {
            error = SDL_GetError() ?? "unknown error";
            return null;
        }
        error = "";
        return new DeviceCameraSource(camera);
    }

    public CameraApproval Approval
    {
        get
        {
            if (camera == null) return CameraApproval.Denied;
            return SDL_GetCameraPermissionState(camera) switch
            {
                SDL_CameraPermissionState.SDL_CAMERA_PERMISSION_STATE_APPROVED => CameraApproval.Approved,
                SDL_CameraPermissionState.SDL_CAMERA_PERMISSION_STATE_DENIED => CameraApproval.Denied,
                _ => CameraApproval.Pending,
            };
        }
    }

    public bool TryGetFrame(double frameSeconds, CameraFrameBuffer frame)
    {
        if (camera == null || Approval != CameraApproval.Approved) return false;
        ulong timestamp;
        SDL_Surface* newest = null;
        // Drop all but the newest waiting frame, so the picture never lags behind.
        for (SDL_Surface* s; (s = SDL_AcquireCameraFrame(camera, &timestamp)) != null;)
        {
            if (newest != null) SDL_ReleaseCameraFrame(camera, newest);
            newest = s;
        }
        if (newest == null) return false;
        // SDL names packed formats from the highest bits down, so ABGR8888 lies in little-endian
        // memory as R, G, B, A.
        var rgba = SDL_ConvertSurface(newest, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_ReleaseCameraFrame(camera, newest);
        if (rgba == null) return false;
        frame.Resize(rgba->w, rgba->h);
        // A surface row can be padded (pitch above width * 4) while the frame buffer has no gaps,
        // so rows are copied one at a time.
        var rowBytes = rgba->w * 4;
        fixed (byte* dst = frame.Pixels)
            for (var y = 0; y < rgba->h; y++)
                Buffer.MemoryCopy((byte*)rgba->pixels + y * rgba->pitch, dst + y * rowBytes, rowBytes, rowBytes);
        SDL_DestroySurface(rgba);
        return true;
    }

    public void Dispose()
    {
        if (camera != null) SDL_CloseCamera(camera);
        camera = null;
    }
}
