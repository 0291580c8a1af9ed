// The window shapes every play screen is looked at in: phone, tall phone, folding phone, tablet and landscape.
namespace ChimeCall.Tests.Support;

public static class WindowShapes
{
    /// <summary>Shape name (for file names) and size.</summary>
    public static TheoryData<string, string> All => new()
    {
        { "phone", "1080x1920" },
        { "tall", "1080x2400" },
        { "fold", "840x2100" },
        { "tablet", "1536x2048" },
        { "landscape", "1920x1080" },
    };
}
