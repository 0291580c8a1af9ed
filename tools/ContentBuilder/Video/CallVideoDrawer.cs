// Frames of a call video: the character says hello, talks, dances to its song, cheers and waves goodbye.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Video;

/// <summary>
/// Paints any frame of a call video from its number alone. The constructor renders the unchanging
/// backdrop once; Draw then turns the frame number into seconds, asks PoseAt for the character's
/// pose, and layers backdrop, drifting notes and character in that order. PoseAt blends a fixed
/// sequence of poses and takes the mouth from Mouth. No state passes from one frame to the next, so
/// the order of Draw calls doesn't matter, but all of them must come before Dispose releases the
/// backdrop.
/// </summary>
public sealed class CallVideoDrawer : IFrameDrawer
{
    private readonly CharacterKind kind;
    private readonly VideoJob job;
    /// <summary>
    /// One value per video frame, indexed by frame number; null when the video has no song.
    /// </summary>
    private readonly float[]? loudness;
    private readonly SKImage backdrop;

    public CallVideoDrawer(CharacterKind kind, VideoJob job, float[]? loudness)
    {
        this.kind = kind;
        this.job = job;
        this.loudness = loudness;
        backdrop = DrawBackdrop(kind, job.Width, job.Height);
    }

    public void Draw(SKCanvas canvas, int frame)
    {
        var t = frame / (float)job.Fps;
        var w = job.Width;
        var h = job.Height;
        canvas.DrawImage(backdrop, 0, 0);
        var pose = PoseAt(t, (float)job.Seconds, frame);
        FloatingNotes(canvas, t, pose.Hop > 1 || pose.Happy);
        // The backdrop's rug repeats the 2.05 and the 0.6 of the height, so change them together
        // or the feet leave the rug.
        var scale = w / 1080f * 2.05f;
        CharacterPainter.Draw(canvas, kind, pose, w / 2f, h * 0.6f, scale);
    }

    /// <summary>The choreography: a pose for each moment of a call of <paramref name="length"/> seconds.</summary>
    public CharacterPose PoseAt(float t, float length, int frame)
    {
        // For 30 seconds the dance starts at 9, the cheer at 23.4 and the goodbye at 26.8.
        var mouth = Mouth(t, frame);
        var danceFrom = length * 0.3f;
        var cheerFrom = length * 0.78f;
        var byeFrom = length - 3.2f;

        var hello = new CharacterPose
        {
            RightArm = 138 + 16 * MathF.Sin(t * MathF.PI * 4), LeftArm = 22, HeadTilt = -5, MouthOpen = mouth,
        };
        var talk = new CharacterPose
        {
            LeftArm = 30 + 12 * MathF.Sin(t * 2.1f), RightArm = 40 + 25 * MathF.Max(0, MathF.Sin(t * 1.7f)),
            HeadTilt = 5 * MathF.Sin(t * 1.3f), MouthOpen = mouth, LookX = 0.3f * MathF.Sin(t * 0.7f),
        };
        var beat = t * MathF.PI * 2; // two steps a second
        // beat / 2 is πt, so bounce is 0 on each whole second and peaks at 1 halfway between,
        // while the signed sine in the dance swaps sides with each hop.
        var bounce = MathF.Abs(MathF.Sin(beat / 2));
        var dance = new CharacterPose
        {
            Hop = 34 * bounce, Stretch = 0.94f + 0.1f * bounce, BodyTilt = 8 * MathF.Sin(beat / 2),
            HeadTilt = -7 * MathF.Sin(beat / 2), LeftArm = 95 + 45 * MathF.Sin(beat / 2),
            RightArm = 95 - 45 * MathF.Sin(beat / 2), MouthOpen = mouth,
        };
        // The mouth stays between 0.6 and 0.9, open even when the song is silent.
        var cheer = new CharacterPose
        {
            Happy = true, Hop = 22 * bounce, LeftArm = 128 + 10 * MathF.Sin(beat), RightArm = 128 - 10 * MathF.Sin(beat),
            MouthOpen = 0.6f + 0.3f * mouth, Stretch = 0.96f + 0.06f * bounce,
        };
        var bye = hello with { RightArm = 136 + 20 * MathF.Sin(t * MathF.PI * 4.5f), HeadTilt = 6, MouthOpen = mouth * 0.8f };

        CharacterPose pose;
        // Each blend ends exactly where the next branch begins, so poses meet without a jump: talk
        // to dance runs from danceFrom - 0.5 to danceFrom. Before that window the argument is
        // negative, and Smooth has to give 0 there.
        if (t < 3) pose = Motion.Blend(hello, talk, Motion.Smooth((t - 2.6f) / 0.4f));
        else if (t < danceFrom) pose = Motion.Blend(talk, dance, Motion.Smooth((t - danceFrom + 0.5f) / 0.5f));
        else if (t < cheerFrom) pose = Motion.Blend(dance, cheer, Motion.Smooth((t - cheerFrom + 0.5f) / 0.5f));
        else if (t < byeFrom) pose = Motion.Blend(cheer, bye, Motion.Smooth((t - byeFrom + 0.5f) / 0.5f));
        else pose = bye;

        // A blink every three seconds or so, never while the eyes smile.
        var blinkPhase = (t + (int)kind * 0.37f) % 3.1f;
        // The lids close and reopen within 0.16 s: phase 0 gives 1, 0.04 gives 0.5, 0.08 gives 0.
        // The kind's offset keeps characters from blinking in step.
        if (!pose.Happy && blinkPhase < 0.16f) pose = pose with { EyeOpen = MathF.Abs(blinkPhase - 0.08f) / 0.08f };
        return pose;
    }

    /// <summary>Mouth opening: the song's loudness when there is a song, otherwise a talking rhythm.</summary>
    private float Mouth(float t, int frame)
    {
        // Loudness below about 0.09 shuts the mouth and 0.5 opens it to 0.45; frames past the end
        // of the envelope keep it shut.
        if (loudness != null)
            return frame < loudness.Length ? Math.Clamp(loudness[frame] * 1.1f - 0.1f, 0, 1) : 0;
        // The sine's negative half is cut to 0, so the mouth closes between syllables, 3.2 times a
        // second.
        var syllable = MathF.Max(0, MathF.Sin(t * MathF.PI * 2 * 3.2f));
        var phrase = (t % 2.6f) < 2.0f ? 1 : 0; // short pauses between phrases
        return syllable * phrase * (0.55f + 0.45f * MathF.Abs(MathF.Sin(t * 1.9f)));
    }

    private void FloatingNotes(SKCanvas canvas, float t, bool lively)
    {
        var w = job.Width;
        var h = job.Height;
        // The same seed on each call gives every note the same speed, column and phase in all
        // frames. Adding, removing or skipping a random call in the loop would move the notes
        // after it.
        var random = new Random(100 + (int)kind);
        SKColor[] colors = [Palette.White, Palette.Pink, Palette.Yellow, Palette.Teal, Palette.Purple];
        for (var i = 0; i < 14; i++)
        {
            var speed = 60 + random.Next(60);
            var x0 = (float)random.NextDouble() * w;
            var phase = (float)random.NextDouble() * h;
            // Notes rise from h + 100 to -100, so the wrap back to the bottom happens out of
            // sight.
            var y = h - ((phase + t * speed) % (h + 200)) + 100;
            var x = x0 + 30 * MathF.Sin(t * 1.3f + i);
            var size = (40 + random.Next(30)) * w / 1080f;
            var color = colors[i % colors.Length].WithAlpha(lively ? (byte)230 : (byte)150);
            if (i % 3 == 2) Kit.Flat(canvas, Kit.Heart(x, y, size * 0.8f), color);
            else Kit.Note(canvas, x, y, size, color);
        }
    }

    private static SKImage DrawBackdrop(CharacterKind kind, int w, int h)
    {
        var look = CharacterLook.For(kind);
        using var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h * 0.42f), h * 0.75f,
                   [Palette.Lighter(look.Backdrop, 0.55f), look.Backdrop, Palette.Darker(look.Backdrop, 0.12f)], [0, 0.6f, 1], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
            canvas.DrawRect(0, 0, w, h, paint);

        // Big soft dots, like a cosy wallpaper.
        using (var dot = Kit.Fill(new SKColor(255, 255, 255, 45)))
            for (var row = 0; row < 12; row++)
                for (var col = 0; col < 7; col++)
                    canvas.DrawCircle((col + (row % 2) * 0.5f) * w / 6f, row * h / 10f, w * 0.035f, dot);

        // A round rug for the character to stand and dance on.
        var rug = Kit.Ellipse(w / 2f, h * 0.6f + 175 * w / 1080f * 2.05f, w * 0.44f, w * 0.11f);
        // The rug's centre lies 175 painter units below the character's origin, converted with
        // Draw's scale.
        Kit.Shape(canvas, rug, Palette.Lighter(look.Accent, 0.45f), w * 0.008f, Palette.Darker(look.Accent, 0.2f));
        Kit.Flat(canvas, Kit.Ellipse(w / 2f, h * 0.6f + 175 * w / 1080f * 2.05f, w * 0.34f, w * 0.075f), Palette.Lighter(look.Accent, 0.7f));
        // The snapshot outlives the surface, which is disposed on return.
        return surface.Snapshot();
    }

    public void Dispose() => backdrop.Dispose();
}
