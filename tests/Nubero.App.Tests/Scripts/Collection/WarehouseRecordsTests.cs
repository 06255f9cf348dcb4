/*
 * Feeds one detail reply straight to FieldJson and reads it as two record types, the game detail
 * and the panel detail. Each type picks the fields it declares from the same text.
 */
namespace Nubero.App.Tests.Scripts.Collection;

public class WarehouseRecordsTests
{
    [Fact]
    public void One_detail_object_binds_to_both_detail_shapes()
    {
        const string text = """{"code":200,"data":{"assetUrl":"http://a/p.gif","video":"http://a/v.mp4","details":{"property1":"规则"},"id":7,"obtainedAt":"2026-12-01","propCode":"X","propId":9,"propName":"名","propTypeCode":"BADGE","quantity":0,"source":"s","status":"ACTIVE"}}""";
        var game = FieldJson.FromJson<WarehouseItemDetailResponse>(text)!.data!;
        var panel = FieldJson.FromJson<WarehouseDetailPanel.WarehouseDetailResponse>(text)!.data!;
        // The expected id 7 and propId 9 differ, so neither shape can pass with the other's
        // number.
        Assert.Equal(("规则", "http://a/v.mp4", 7), (game.details!.property1, game.video, game.id));
        Assert.Equal((9, "2026-12-01", 0), (panel.propId, panel.obtainedAt, panel.quantity));
    }
}
