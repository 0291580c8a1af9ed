// Media demo: a looping video shown in the raw image on the same object; without a clip it makes a short colourful one with ffmpeg.
using Engine.UI;
using Engine.Video;

namespace Engine.Demo;

public sealed class MediaDemoVideo : Component
{
    private VideoPlayer? player;
    private Task<string?>? making;

    /// <summary>A built-in video; when none is set a test picture is made in the background.</summary>
    public VideoClip? Clip { get; set; }

    /// <summary>A resource tried when no clip is set, so the demo shows the generated content where it has been built.</summary>
    public string ClipPath { get; set; } = "";

    protected override void Start()
    {
        player = GetComponent<VideoPlayer>() ?? GameObject.AddComponent<VideoPlayer>();
        player.IsLooping = true;
        player.AudioVolume = 0.3f;
        if (Clip == null && ClipPath.Length > 0 && Runtime.Resources.Exists(ClipPath)) Clip = Runtime.Resources.Load<VideoClip>(ClipPath);
        if (Clip != null)
        {
            player.Clip = Clip;
            player.Play();
            return;
        }
        var ffmpeg = Runtime.GetOrAddSystem<VideoSystem>().Tools.FfmpegPath;
        if (ffmpeg == null)
        {
            Runtime.Log.Error(MediaTools.MissingMessage);
            return;
        }
        making = Task.Run(() => MakeVideo(ffmpeg));
    }

    protected override void Update()
    {
        if (player == null) return;
        if (making is { IsCompleted: true })
        {
            if (making.Result is { } file)
            {
                player.Url = file;
                player.Play();
            }
            making = null;
        }
        if (GetComponent<RawImage>() is { } image && player.Texture != null) image.Texture = player.Texture;
    }

    private static string? MakeVideo(string ffmpeg)
    {
        var file = Path.Combine(Path.GetTempPath(), "chimecall-demo-video.mp4");
        if (File.Exists(file)) return file;
        var part = file + "." + Environment.ProcessId + ".mp4";
        var info = MediaTools.StartInfo(ffmpeg,
        [
            "-v", "error", "-nostdin", "-y", "-f", "lavfi", "-i", "testsrc2=size=640x360:rate=25:duration=6",
            "-f", "lavfi", "-i", "sine=frequency=523:beep_factor=2:duration=6",
            "-vf", "hue=h=t*60:s=1.4", "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", part,
        ]);
        using var process = System.Diagnostics.Process.Start(info);
        if (process == null) return null;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) return null;
        File.Move(part, file, overwrite: true);
        return file;
    }
}
