using System.Globalization;
using Glimfold.Engine.Platform.Web;

namespace Glimfold;

/// <summary>The records parsed from the remote list, and the first malformed record when one stopped the parse.</summary>
public sealed record CrossAdsParse(IReadOnlyList<AdsInfor> Records, int? BadRecordIndex, string? Problem);

/// <summary>
/// Parses the remote list of promoted games: records separated by ";", fields by "-": ID (decimal integer), video
/// address, game address, name; fields after the fourth are ignored.
/// Rule for bad input: the parse stops at the first malformed record (fewer than four fields, a first field that
/// is not an integer, or an address that is not absolute http/https) and keeps the records before it. Stopping
/// (rather than skipping) keeps the slot numbers of the remaining records equal to their remote positions.
/// Pure; any thread.
/// </summary>
public static class CrossAdsList
{
    public static CrossAdsParse Parse(string? value)
    {
        var records = new List<AdsInfor>();
        if (string.IsNullOrEmpty(value)) return new CrossAdsParse(records, null, null);
        var parts = value.Split(';');
        for (var i = 0; i < parts.Length; i++)
        {
            var fields = parts[i].Split('-');
            string? problem = null;
            if (fields.Length < 4) problem = $"{fields.Length} fields, 4 needed";
            else if (!int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                problem = "the ID is not an integer";
            else if (!WebAddress.IsHttp(fields[1])) problem = "the video address is not http or https";
            else if (!WebAddress.IsHttp(fields[2])) problem = "the game address is not http or https";
            if (problem is not null) return new CrossAdsParse(records, i, problem);
            var id = int.Parse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
            records.Add(new AdsInfor(id, fields[1], fields[2], fields[3]));
        }
        return new CrossAdsParse(records, null, null);
    }
}
