// Renders video jobs: each job draws its frames on its own thread and pipes them into its own ffmpeg.
using ContentBuilder.Pipeline;

namespace ContentBuilder.Video;

public static class VideoRenderer
{
    /// <summary>Renders every job, several at once, and records the written files in the context.</summary>
    public static void RenderAll(BuildContext context, IReadOnlyList<VideoJob> jobs, IProgress<double> progress)
    {
        long total = jobs.Sum(j => (long)j.FrameCount);
        long done = 0;
        // Each job uses one drawing thread plus the encoder's threads.
        var parallel = Math.Max(1, Environment.ProcessorCount / (1 + FrameEncoder.EncoderThreads / 2));
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, job =>
        {
            Render(context.FullPath(job.Path), job, () => progress.Report(Interlocked.Increment(ref done) / (double)total));
            context.RecordWritten(job.Path);
        });
    }

    public static void Render(string target, VideoJob job, Action? frameDone = null)
    {
        using var bitmap = Art.Kit.NewBitmap(job.Width, job.Height);
        using var canvas = new SkiaSharp.SKCanvas(bitmap);
        using var drawer = job.CreateDrawer(job);
        using var encoder = new FrameEncoder(target, job.Width, job.Height, job.Fps, job.Crf, job.AudioPath);
        for (var frame = 0; frame < job.FrameCount; frame++)
        {
            canvas.Clear(SkiaSharp.SKColors.White);
            drawer.Draw(canvas, frame);
            canvas.Flush();
            encoder.WriteFrame(bitmap.GetPixelSpan());
            frameDone?.Invoke();
        }
        encoder.Finish();
    }
}
