// Glob patterns over request paths: '*' matches any run of characters (slashes too), '?' one character.
using System.Text;
using System.Text.RegularExpressions;

namespace ContentServer.Faults;

/// <summary>
/// Translates a glob once into an anchored regular expression, which FaultRegistry.Take then tries
/// against request paths.
/// </summary>
public sealed class PathPattern
{
    private readonly Regex regex;

    public PathPattern(string pattern)
    {
        var text = new StringBuilder("^");
        foreach (var c in pattern)
        {
            text.Append(c switch
            {
                '*' => ".*",
                '?' => ".",
                _ => Regex.Escape(c.ToString()),
            });
        }
        text.Append('$');
        // Singleline lets the wildcards match line feeds too. A match that exceeds 100 ms throws
        // RegexMatchTimeoutException out of IsMatch.
        regex = new Regex(text.ToString(), RegexOptions.CultureInvariant | RegexOptions.Singleline, TimeSpan.FromMilliseconds(100));
    }

    public bool IsMatch(string path) => regex.IsMatch(path);
}
