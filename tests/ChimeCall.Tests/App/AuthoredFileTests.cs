// Every authored scene and template file reads: a broken entry or two siblings of one name fail here, not at run time.
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.App;

public class AuthoredFileTests
{
    [Fact]
    public void Every_scene_and_template_file_in_assets_reads_with_unique_sibling_names()
    {
        var assets = Path.Combine(AppWorld.RepositoryRoot(), "assets");
        var files = Directory.EnumerateFiles(assets, "*.json", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".scene.json", StringComparison.Ordinal) || f.EndsWith(".template.json", StringComparison.Ordinal))
            .ToList();
        Assert.Contains(files, f => f.EndsWith("MainScene.scene.json", StringComparison.Ordinal));
        var problems = new List<string>();
        foreach (var file in files)
        {
            try
            {
                using var stream = File.OpenRead(file);
                SceneFileData.Parse(stream, Path.GetRelativePath(assets, file));
            }
            catch (SceneFileException e) { problems.Add(e.Message); }
        }
        Assert.Empty(problems);
    }
}
