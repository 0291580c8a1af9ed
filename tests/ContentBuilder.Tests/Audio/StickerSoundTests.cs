// The sticker sounds: every sticker has a clip that passes the checks of every clip, and no two stickers sound the same.
using ContentBuilder.Audio;
using Xunit;

namespace ContentBuilder.Tests.Audio;

public class StickerSoundTests
{
    private static readonly IReadOnlyList<ClipSpec> Clips = StickerCatalog.All();

    public static TheoryData<int> Indices() => new(Enumerable.Range(0, StickerCatalog.Pages.Sum(p => p.Count)));

    [Theory]
    [MemberData(nameof(Indices))]
    public void Clip_decodes_and_is_audible_unclipped_and_click_free(int index) => ClipAssertions.RenderAndCheck(Clips[index]);

    [Fact]
    public void Seven_pages_of_eight_stickers_each_with_a_sound_of_its_own()
    {
        Assert.Equal(7, StickerCatalog.Pages.Count);
        Assert.All(StickerCatalog.Pages, page => Assert.Equal(StickerCatalog.PerPage, page.Count));
        var rendered = Clips.Select(c => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(AudioStep.Render(c)[0].Bytes))).ToList();
        Assert.Equal(rendered.Count, rendered.Distinct().Count());
        Assert.Equal(Clips.Count, StickerCatalog.Pages.SelectMany(p => p).Select(s => s.Name).Distinct().Count());
    }
}
