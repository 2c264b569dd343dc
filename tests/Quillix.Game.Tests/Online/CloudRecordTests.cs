/*
 * Checks how CloudRecord.TryConvert turns a cloud record into typed local values. One test varies
 * a single field around its limits; the other builds a full record from UserController's own field
 * map, so a field added there is covered as well. Conversion is all or nothing: one unfit field
 * leaves a problem text and no values.
 */
using System.Text.Json.Nodes;
using Quillix.Game.Online;

namespace Quillix.Game.Tests.Online;

public sealed class CloudRecordTests
{
    [Theory]
    [InlineData("9|ldn", "-1", true)]       // the day change writes -1
    [InlineData("9|udp", "-1", true)]       // no daily puzzle handed out yet
    [InlineData("9|ldn", "-2", false)]
    [InlineData("9|wn", "-1", false)]
    [InlineData("9|cn", "1000000", true)]
    [InlineData("9|cn", "1000001", false)]
    [InlineData("9|wn", "\"12\"", true)]    // numeric text, as older writers stored it
    [InlineData("9|wn", "12.0", true)]
    [InlineData("9|wn", "12.5", false)]
    [InlineData("9|wn", "true", false)]
    [InlineData("3|ayc", "\"True\"", true)]
    [InlineData("3|ayc", "1", false)]
    [InlineData("18|n", "5", false)]
    [InlineData("18|n", "\"tab\\there\"", false)]
    [InlineData("18|zz", "{\"deep\": 1}", true)] // outside the layout: left out, never refused
    public void Each_field_is_checked_against_its_type_and_range(string key, string json, bool fits)
    {
        // The valid 9|wn shows that one bad neighbour empties the whole result. When the key is
        // 9|wn itself, the second initializer overwrites the 3.
        var record = new JsonObject { ["9|wn"] = 3, [key] = JsonNode.Parse(json) };
        Assert.Equal(fits, CloudRecord.TryConvert(record, out var values, out var problem));
        Assert.Equal(fits, problem.Length == 0);
        if (!fits) Assert.Empty(values);
        Assert.DoesNotContain("18|zz", values.Keys);
    }

    [Fact]
    public void A_record_of_every_field_at_a_fresh_install_s_values_converts_whole()
    {
        var record = new JsonObject();
        foreach (var (cloud, _) in UserController.map_server_to_local)
        {
            UserController.TryGetTypeCode(cloud, out var code);
            // The two day fields start at -1, the lowest value they accept; other numbers start at
            // 0.
            record[cloud] = code switch
            {
                UserController.TypeCodeBool => JsonValue.Create(false),
                UserController.TypeCodeInt => JsonValue.Create(cloud is "9|udp" or "9|ldn" ? -1 : 0),
                _ => JsonValue.Create(""),
            };
        }
        record[UserController.OldRecordField] = false;
        Assert.True(CloudRecord.TryConvert(record, out var values, out var problem), problem);
        Assert.Equal(UserController.map_server_to_local.Count, values.Count);
    }
}
