// Renders video jobs: frames are drawn in parallel batches and piped, in order, into one ffmpeg per job.
using ContentBuilder.Pipeline;
using SkiaSharp;

namespace ContentBuilder.Video;

public static class VideoRenderer
{
    /// <summary>Frames of one job drawn at once. Drawers must therefore be safe to call from several threads.</summary>
    public const int DrawThreads = 3;

    /// <summary>Renders every job at the same time and records the written files in the context.</summary>
    public static void RenderAll(BuildContext context, IReadOnlyList<VideoJob> jobs, IProgress<double> progress)
    {
        long total = jobs.Sum(j => (long)j.FrameCount);
        long done = 0;
        // All jobs run together so that no long job is left running alone at the end.
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs.Count) }, job =>
        {
            Render(context.FullPath(job.Path), job, () => progress.Report(Interlocked.Increment(ref done) / (double)total));
            context.RecordWritten(job.Path);
        });
    }

    public static void Render(string target, VideoJob job, Action? frameDone = null)
    {
        const int batch = DrawThreads * 2;
        // Two sets of frames: one is drawn while the other is being written to ffmpeg.
        var sets = new[] { NewFrames(job, batch), NewFrames(job, batch) };
        try
        {
            using var drawer = job.CreateDrawer(job);
            using var encoder = new FrameEncoder(target, job.Width, job.Height, job.Fps, job.Crf, job.AudioPath);
            Task writing = Task.CompletedTask;
            var set = 0;
            for (var start = 0; start < job.FrameCount; start += batch)
            {
                var count = Math.Min(batch, job.FrameCount - start);
                var frames = sets[set];
                var first = start;
                Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = DrawThreads }, i =>
                {
                    var (_, canvas) = frames[i];
                    canvas.Clear(SKColors.White);
                    drawer.Draw(canvas, first + i);
                    canvas.Flush();
                });
                writing.Wait();
                writing = Task.Run(() =>
                {
                    for (var i = 0; i < count; i++)
                    {
                        encoder.WriteFrame(frames[i].Bitmap.GetPixelSpan());
                        frameDone?.Invoke();
                    }
                });
                set = 1 - set;
            }
            writing.Wait();
            encoder.Finish();
        }
        catch (AggregateException e) when (ErrorReport.BuildError(e) is { } error)
        {
            throw error;
        }
        finally
        {
            foreach (var frames in sets)
                foreach (var (bitmap, canvas) in frames)
                {
                    canvas.Dispose();
                    bitmap.Dispose();
                }
        }
    }

    private static (SKBitmap Bitmap, SKCanvas Canvas)[] NewFrames(VideoJob job, int count) =>
        Enumerable.Range(0, count).Select(_ =>
        {
            var bitmap = Art.Kit.NewBitmap(job.Width, job.Height);
            return (bitmap, new SKCanvas(bitmap));
        }).ToArray();
}
