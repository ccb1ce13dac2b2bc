using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Platform.Web;

namespace Glimfold.Engine.Tests.Platform;

public class LogTextTests
{
    [Theory]
    [InlineData("plain key", "plain key")]
    [InlineData("key\nFile Saved!", "key\\nFile Saved!")]
    [InlineData("a\r\tb\u0007\u001b[31m", "a\\r\\tb\\u0007\\u001b[31m")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Outside_text_is_one_line_in_the_log(string? text, string shown) => Assert.Equal(shown, Log.Escape(text));

    [Theory]
    [InlineData("http://user:secret@h.example/v.mp4?a=1", "http://***@h.example/v.mp4?a=1")]
    [InlineData("https://token@h.example:8080/v", "https://***@h.example:8080/v")]
    [InlineData("http://h.example/a@b", "http://h.example/a@b")]
    [InlineData("http://h.example/v\nforged", "http://h.example/v\\nforged")]
    [InlineData("not an address", "not an address")]
    public void Addresses_lose_their_credentials_in_the_log(string address, string shown) =>
        Assert.Equal(shown, WebAddress.ForLog(address));
}
