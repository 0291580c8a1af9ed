// The --export command: an object-store copy of the root, with a list of the headers each file should be served with.
using ContentServer.StaticContent;

namespace ContentServer;

public static class ExportCommand
{
    /// <summary>Writes the copy and "&lt;folder&gt;.headers.tsv" beside it; 0 when done, 1 with the reason on standard error.</summary>
    public static int Run(string rootFolder, string exportFolder, string baseUrl)
    {
        try
        {
            var files = StaticExport.Write(new ContentRoot(rootFolder), exportFolder, baseUrl);
            var headers = Path.GetFullPath(exportFolder).TrimEnd(Path.DirectorySeparatorChar) + ".headers.tsv";
            File.WriteAllLines(headers, ["path\tcontent-type\tcache-control", .. files.Select(f => $"{f.Path}\t{f.ContentType}\t{f.CacheControl}")]);
            Console.WriteLine($"{files.Count} file(s) in {Path.GetFullPath(exportFolder)}, to be served from {baseUrl.TrimEnd('/')}/; headers in {headers}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine("content server: " + e.Message);
            return 1;
        }
    }
}
