/*
 * Checks that JsonRecords.FromJson fills plain classes from JSON by member name. The nested types
 * below are the target shapes, with defaults chosen so that an untouched member can be told from
 * one that was filled. One test reads a full record, and the other feeds wrong values and checks
 * the path and problem of the exception.
 */
using Skyward.Platform.Content;

namespace Skyward.Platform.Tests.Content;

public class JsonRecordsTests
{
    public enum Kind
    {
        banner,
        video,
    }

    public sealed class Item
    {
        public string adId = "";
        public List<string> imgUrlList = new();
        public int creativeType;
    }

    public sealed class Config
    {
        public bool isTest;
        /// <summary>
        /// The default differs from the int default of 0, so the test can see that a member absent
        /// from the JSON keeps its initial value.
        /// </summary>
        public int closePosX = -1;
    }

    public sealed class Answer
    {
        public int code;
        public List<Item> adList = new();
        public Config config = new();
        public Kind kind;
        public float ratio;
        public string[] tags = [];
        public string note = "default";
        /// <summary>
        /// The one property among fields, so both kinds of member are covered.
        /// </summary>
        public string? Title { get; set; }
    }

    [Fact]
    public void Members_fill_by_name_nested_records_and_lists_included_extras_ignored_absent_kept()
    {
        var a = JsonRecords.FromJson<Answer>("""
        {"code": 200, "extra": {"x": 1},
         "adList": [{"adId": "a1", "imgUrlList": ["u1", "u2"], "creativeType": 3, "unknown": true}],
         "config": {"isTest": true}, "kind": "video", "ratio": 1.5, "tags": ["t"], "Title": "hi"}
        """);
        // "note" is absent and keeps its "default", while "extra" in the JSON matches no member
        // and is passed over. Scene content differs here: it refuses unknown fields.
        Assert.Equal((200, Kind.video, 1.5f, "default", "hi"), (a.code, a.kind, a.ratio, a.note, a.Title));
        var item = Assert.Single(a.adList);
        Assert.Equal(("a1", 3), (item.adId, item.creativeType));
        Assert.Equal(new[] { "u1", "u2" }, item.imgUrlList);
        Assert.Equal((true, -1), (a.config.isTest, a.config.closePosX));
        Assert.Equal(new[] { "t" }, a.tags);
    }

    /// <summary>
    /// Values are not coerced: the text "200" does not become a number, and 2.5 is not rounded.
    /// </summary>
    [Theory]
    [InlineData("""{"code": "200"}""", "$.code", "expected a number, found the text \"200\"")]
    [InlineData("""{"code": 2.5}""", "$.code", "expected a whole number")]
    [InlineData("""{"adList": [{"adId": 7}]}""", "$.adList[0].adId", "expected a text, found the number 7")]
    [InlineData("""{"config": {"isTest": "yes"}}""", "$.config.isTest", "expected true or false")]
    [InlineData("""{"kind": "popup"}""", "$.kind", "expected a Kind name")]
    [InlineData("""{"adList": {}}""", "$.adList", "expected an array")]
    [InlineData("""{"code": null}""", "$.code", "null is not a Int32")]
    [InlineData("""[1]""", "$", "expected an object")]
    [InlineData("""{"code": """, "$", "invalid JSON")]
    public void A_value_of_the_wrong_type_is_an_error_with_its_path(string json, string path, string problem)
    {
        var ex = Assert.Throws<JsonRecordException>(() => JsonRecords.FromJson<Answer>(json));
        Assert.Equal(path, ex.JsonPath);
        Assert.Contains(problem, ex.Problem);
    }
}
