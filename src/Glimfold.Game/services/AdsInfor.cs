using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Glimfold;

/// <summary>
/// One promoted game: its video's <see cref="ID"/> (which also names the cached file), the store page opened on a
/// tap, the video's address and the game's name. Stored in the preference store as compact JSON with the members
/// in this order.
/// </summary>
public sealed class AdsInfor
{
    private static readonly JsonSerializerOptions Json = new()
    {
        // Addresses stay readable in the store ("&" not "\u0026"); the text never reaches a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    public AdsInfor() { }

    /// <summary>Built in the order of the remote record: ID, video address, game address, name.</summary>
    public AdsInfor(int i, string vurl, string gurl, string nm)
    {
        ID = i;
        videoUrl = vurl;
        GameUrl = gurl;
        NameGame = nm;
    }

    [JsonPropertyOrder(0)] public int ID { get; set; }
    [JsonPropertyOrder(1)] public string? GameUrl { get; set; }
    [JsonPropertyOrder(2)] public string? videoUrl { get; set; }
    [JsonPropertyOrder(3)] public string? NameGame { get; set; }

    public string ToJson() => JsonSerializer.Serialize(this, Json);

    /// <summary>The record in <paramref name="json"/>; throws <see cref="JsonException"/> when it is not one.</summary>
    public static AdsInfor FromJson(string json)
    {
        var record = JsonSerializer.Deserialize<AdsInfor>(json, Json);
        return record ?? throw new JsonException("null is not a record");
    }
}
