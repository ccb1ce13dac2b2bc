namespace Glimfold.Game.Tests.Services;

public class CrossAdsListTests
{
    private const string A = "1-http://h/a.mp4-http://h/a-Alpha";
    private const string B = "2-https://h/b.mp4-https://h/b-Beta";

    [Theory]
    [InlineData(A, "1:Alpha")]
    [InlineData(A + ";" + B, "1:Alpha 2:Beta")]
    [InlineData("7-http://h/v.mp4-http://h/g-Name-extra-fields", "7:Name")]
    [InlineData("+3-http://h/v-http://h/g-", "3:")]
    // Malformed records stop the parse; the records before them stay.
    [InlineData(A + ";x-http://h/v-http://h/g-N;" + B, "1:Alpha")]
    [InlineData(A + ";3-http://h/v-http://h/g;" + B, "1:Alpha")]
    [InlineData(A + ";", "1:Alpha")]
    [InlineData("99999999999-http://h/v-http://h/g-N", "")]
    [InlineData("4-file:///etc/passwd-http://h/g-N", "")]
    [InlineData(A + ";5-http://h/v-javascript:alert(1)-N", "1:Alpha")]
    [InlineData("6-http://h/v-ftp://h/g-N", "")]
    [InlineData("garbage", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Parses_records_in_order_up_to_the_first_bad_one(string? value, string expected)
    {
        var parsed = CrossAdsList.Parse(value);
        Assert.Equal(expected, string.Join(" ", parsed.Records.Select(r => $"{r.ID}:{r.NameGame}")));
    }

    [Fact]
    public void Fields_land_in_the_record_in_remote_order_and_the_bad_record_is_named()
    {
        var parsed = CrossAdsList.Parse(B + ";oops");
        var r = Assert.Single(parsed.Records);
        Assert.Equal((2, "https://h/b.mp4", "https://h/b", "Beta"), (r.ID, r.videoUrl, r.GameUrl, r.NameGame));
        Assert.Equal(1, parsed.BadRecordIndex);
        Assert.NotNull(parsed.Problem);
    }

    [Fact]
    public void Stored_form_is_compact_json_in_member_order_and_reads_back()
    {
        var r = new AdsInfor(3, "http://h/v.mp4?a=1&b=2", "http://h/g", "Gamma");
        var json = r.ToJson();
        Assert.Equal("{\"ID\":3,\"GameUrl\":\"http://h/g\",\"videoUrl\":\"http://h/v.mp4?a=1&b=2\",\"NameGame\":\"Gamma\"}", json);
        var back = AdsInfor.FromJson(json);
        Assert.Equal((3, r.GameUrl, r.videoUrl, r.NameGame), (back.ID, back.GameUrl, back.videoUrl, back.NameGame));
    }

    [Fact]
    public void Only_the_first_eight_games_are_kept_and_an_overlong_field_stops_the_parse()
    {
        var ten = string.Join(";", Enumerable.Range(1, 10).Select(i => $"{i}-http://h/{i}.mp4-http://h/{i}-G{i}"));
        var parsed = CrossAdsList.Parse(ten);
        Assert.Equal(Enumerable.Range(1, CrossAdsList.MaxRecords), parsed.Records.Select(r => r.ID));
        Assert.Equal((null, 2), (parsed.BadRecordIndex, parsed.LeftOut));

        var longName = A + ";2-http://h/v-http://h/g-" + new string('n', CrossAdsList.MaxFieldLength + 1);
        Assert.Equal(("1:Alpha", 1), (string.Join(" ", CrossAdsList.Parse(longName).Records.Select(r => $"{r.ID}:{r.NameGame}")), CrossAdsList.Parse(longName).BadRecordIndex));
        var longLink = "3-http://h/" + new string('v', CrossAdsList.MaxFieldLength) + "-http://h/g-N";
        Assert.Empty(CrossAdsList.Parse(longLink).Records);
        Assert.Single(CrossAdsList.Parse("4-http://h/v-http://h/g-" + new string('n', CrossAdsList.MaxFieldLength)).Records);
    }
}
