using System.Text.Json;
using System.Text.Json.Nodes;
using CornerShop.Data;
using CornerShop.Monetization;
using CornerShop.Tests.Data;
using CornerShop.UI;

namespace CornerShop.Tests.Monetization;

public sealed class ServiceContentTests
{
    public static TheoryData<string, string, string, string[]> Broken => new()
    {
        { AdsSetting.FileName, "interstitialGap", "-5", ["content/ads.json", "'interstitialGap'", "0 or more"] },
        { AdsSetting.FileName, "rewardedAdPriority", "\"AdMob\"", ["content/ads.json", "did you mean 'Admob'"] },
        { AdsSetting.FileName, "houseRewardedSeconds", "0", ["'houseRewardedSeconds'"] },
        { AdsSetting.FileName, "houseAds", """[{ "title": "Tip", "body": "Text", "color": "green" }]""", ["houseAds[0]", "'color'"] },
        { AdsSetting.FileName, "bannerIDs", "[]", ["content/ads.json", "not a known field"] },
        { FrontEndSettings.FileName, "storePageAddress", "\"file:///etc/passwd\"", ["content/front-end.json", "'storePageAddress'", "http or https"] },
        { FrontEndSettings.FileName, "splashTime", "0", ["'splashTime'"] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_advert_and_front_end_settings_stop_the_start_with_the_file_and_field(string file, string field, string value, string[] expected)
    {
        string dir = ContentTests.CopyContent();
        try
        {
            string path = Path.Combine(dir, file);
            var root = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
            root[field] = JsonNode.Parse(value);
            File.WriteAllText(path, root.ToJsonString());
            var e = Assert.Throws<ContentException>(() =>
            {
                if (file == AdsSetting.FileName) AdsSetting.Load(dir);
                else FrontEndSettings.Load(dir);
            });
            foreach (var part in expected) Assert.True(e.Message.Contains(part, StringComparison.Ordinal), $"expected \"{part}\" in: {e.Message}");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_shipped_settings_load_and_give_the_house_network_its_cards()
    {
        var ads = AdsSetting.Load(CornerShop.Engine.Application.contentPath);
        Assert.NotEmpty(ads.houseAds);
        Assert.NotEmpty(ads.rewardedIds);
        var front = FrontEndSettings.Load(CornerShop.Engine.Application.contentPath);
        Assert.Null(SystemBrowser.Check(front.storePage));
    }
}
