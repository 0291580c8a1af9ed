// The desktop entry's text: Exec words quoted and escaped as the entry format asks, the link last, the scheme checked.
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>
/// Checks the text generated for a Linux desktop entry, which is how a desktop launches the program
/// and routes links to it. Single Exec words are tested through ExecArgument, then a whole entry
/// through Text, where the same quoting must appear in context. Input that the format cannot
/// express must throw rather than yield a broken entry.
/// </summary>
public class DesktopEntryTests
{
    /// <summary>
    /// Two layers of escaping add up. In a$b the quoting puts one backslash before the dollar sign,
    /// then the string escaping doubles it to two. A single backslash becomes two, then four. A
    /// percent sign is doubled without quotes, because it introduces field codes such as %u.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/dotnet", "/usr/bin/dotnet")]
    [InlineData("/home/a b/launch.sh", "\"/home/a b/launch.sh\"")]
    [InlineData("100%", "100%%")]
    [InlineData("a$b", "\"a\\\\$b\"")]
    [InlineData("a\\b", "\"a\\\\\\\\b\"")]
    [InlineData("it's", "\"it's\"")]
    [InlineData("say \"hi\"", "\"say \\\\\"hi\\\\\"\"")]
    public void Exec_words_are_quoted_where_the_format_reserves_a_character(string word, string expected) =>
        Assert.Equal(expected, DesktopEntry.ExecArgument(word));

    [Theory]
    [InlineData("")]
    [InlineData("a\nb")]
    public void Exec_words_that_the_format_cannot_hold_are_refused(string word) =>
        Assert.Throws<ArgumentException>(() => DesktopEntry.ExecArgument(word));

    [Fact]
    public void The_entry_runs_the_program_with_the_link_last_and_handles_its_scheme()
    {
        // The line break in the comment must come out as a backslash and an n, since a real one
        // would start a new line of the entry.
        var entry = new DesktopEntry(new AppIdentity("Test App", "testapp"), "Plays\nsounds", ["/opt/test app/run"], "/icon.png", "TestApp");
        var text = entry.Text();
        Assert.StartsWith("[Desktop Entry]\nType=Application\n", text);
        Assert.Contains("\nName=Test App\n", text);
        Assert.Contains("\nComment=Plays\\nsounds\n", text);
        Assert.Contains("\nExec=\"/opt/test app/run\" %u\n", text);
        Assert.Contains("\nMimeType=x-scheme-handler/testapp;\n", text);
        Assert.Equal("testapp.desktop", entry.FileName);
        // A scheme containing a space is refused in the constructor, before any text is made; a
        // null scheme is allowed and drops the MimeType line.
        Assert.Throws<ArgumentException>(() => new DesktopEntry(new AppIdentity("T", "t"), "", ["/x"], "/i.png", "java script"));
        Assert.DoesNotContain("MimeType", new DesktopEntry(new AppIdentity("T", "t"), "", ["/x"], "/i.png", null).Text());
    }
}
