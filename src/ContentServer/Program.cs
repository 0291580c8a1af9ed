// Command-line entry of the content server: serve the root, or only check it with --check.
using ContentServer.StaticContent;
using ContentServer.Validation;

namespace ContentServer;

/// <summary>
/// Parses the arguments, then runs one of three modes: check the root, export it, or serve it until
/// shutdown. Checking wins when an export folder is also given. The exit code is 0 for success, 1
/// for content problems or a failed export or server run, and 2 for arguments that the parser
/// rejects.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        CommandLine commandLine;
        try
        {
            commandLine = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message);
            return 2;
        }

        var options = commandLine.Options;
        if (commandLine.CheckOnly)
        {
            var root = new ContentRoot(options.Root);
            // A missing root is reported as a problem of its own, so it also ends in exit code 1.
            var problems = root.Exists ? ContentChecker.Check(root) : [$"the static root {root.RealPath} does not exist"];
            foreach (var problem in problems) Console.WriteLine(problem);
            Console.WriteLine(problems.Count == 0 ? $"{root.RealPath}: no problems" : $"{root.RealPath}: {problems.Count} problem(s)");
            return problems.Count == 0 ? 0 : 1;
        }
        // Run needs a base URL, so this relies on CommandLine.Parse supplying one whenever
        // ExportTo is set.
        if (commandLine.ExportTo is { } exportFolder) return ExportCommand.Run(options.Root, exportFolder, options.BaseUrl!);

        try
        {
            // Disposal also happens when the wait throws, before the catch below prints the
            // message.
            await using var server = await ContentServerApp.StartAsync(options);
            await server.WaitForShutdownAsync();
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or UnauthorizedAccessException
                                   or System.Data.Common.DbException)
        {
            await Console.Error.WriteLineAsync("content server: " + e.Message);
            return 1;
        }
    }
}
