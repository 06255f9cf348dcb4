/*
 * Checks how warehouse reply texts become data objects, without a scene or a backend. ReadList is
 * given good, incomplete and malformed list replies, and null from it means the reply was refused.
 * Parse is run on one detail text with two different target types.
 */
namespace Nubero.App.Tests.Scripts.Collection;

public class WarehouseApiTests
{
    /// <summary>
    /// A reply needs both code 200 and items: code 0 with items is refused, and so is code 200 with
    /// only pendingRewards. Text that is not JSON gives null and doesn't throw.
    /// </summary>
    [Theory]
    [InlineData("""{"code":200,"data":{"items":[{"id":1}],"pendingRewards":[{"propId":1}]}}""", true, 1)]
    [InlineData("""{"code":200,"data":{"items":[{"id":1},{"id":2}]}}""", true, 0)]
    [InlineData("""{"code":0,"data":{"items":[{"id":1}]}}""", false, 0)]
    [InlineData("""{"code":200,"data":{"pendingRewards":[{"propId":1}]}}""", false, 0)]
    [InlineData("""{"code":200}""", false, 0)]
    [InlineData("not json", false, 0)]
    public void A_list_reply_counts_only_with_code_200_and_its_items(string text, bool accepted, int pending)
    {
        var data = WarehouseApi.ReadList(text, "[Test]");
        Assert.Equal(accepted, data != null);
        // Missing pendingRewards don't refuse the reply; they count as zero.
        if (data != null) Assert.Equal(pending, data.pendingRewards?.Count ?? 0);
    }

    [Fact]
    public void One_detail_object_binds_to_both_detail_shapes()
    {
        // id is 7 and propId is 9, so a shape that bound the wrong one of the two would fail.
        const string text = """{"code":200,"data":{"assetUrl":"http://a/p.gif","video":"http://a/v.mp4","details":{"property1":"规则"},"id":7,"obtainedAt":"2026-12-01","propCode":"X","propId":9,"propName":"名","propTypeCode":"BADGE","quantity":0,"source":"s","status":"ACTIVE"}}""";
        var game = WarehouseApi.Parse<WarehouseItemDetailResponse>(text)!.data!;
        var panel = WarehouseApi.Parse<WarehouseDetailPanel.WarehouseDetailResponse>(text)!.data!;
        Assert.Equal(("规则", "http://a/v.mp4", 7), (game.details!.property1, game.video, game.id));
        Assert.Equal((9, "2026-12-01", 0), (panel.propId, panel.obtainedAt, panel.quantity));
    }
}
