using System.Globalization;
using Glimfold.Engine.Platform.Web;

namespace Glimfold;

/// <summary>
/// The records parsed from the remote list, the first malformed record when one stopped the parse, and how many
/// records past <see cref="CrossAdsList.MaxRecords"/> were left out.
/// </summary>
public sealed record CrossAdsParse(IReadOnlyList<AdsInfor> Records, int? BadRecordIndex, string? Problem, int LeftOut = 0);

/// <summary>
/// Parses the remote list of promoted games: records separated by ";", fields by "-": ID (decimal integer), video
/// address, game address, name; fields after the fourth are ignored.
/// Rule for bad input: the parse stops at the first malformed record (fewer than four fields, a first field that
/// is not an integer, an address that is not absolute http/https, or a field longer than
/// <see cref="MaxFieldLength"/>) and keeps the records before it. Stopping (rather than skipping) keeps the slot
/// numbers of the remaining records equal to their remote positions. Only the first <see cref="MaxRecords"/>
/// records are kept: the panel shows one game at a time, and each kept record costs a download.
/// Pure; any thread.
/// </summary>
public static class CrossAdsList
{
    public const int MaxRecords = 8;
    public const int MaxFieldLength = 200;

    public static CrossAdsParse Parse(string? value)
    {
        var records = new List<AdsInfor>();
        if (string.IsNullOrEmpty(value)) return new CrossAdsParse(records, null, null);
        var parts = value.Split(';');
        for (var i = 0; i < parts.Length; i++)
        {
            if (records.Count == MaxRecords) return new CrossAdsParse(records, null, null, parts.Length - i);
            var fields = parts[i].Split('-');
            string? problem = null;
            if (fields.Length < 4) problem = $"{fields.Length} fields, 4 needed";
            else if (fields.Take(4).Any(f => f.Length > MaxFieldLength)) problem = $"a field is longer than {MaxFieldLength} characters";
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
