/*
 * Turns the JSON text of the progress field into ProgressRecord values, or refuses the field as a
 * whole. Read checks the array and its length first, then each record through JsonFieldReader; the
 * first fault throws a ProtocolException, so no partial list is returned. An empty array gives an
 * empty list.
 */
using System.Globalization;
using System.Text.Json;
using GmServer.Storage;

namespace GmServer.Protocol;

/// <summary>Reads "progress": a bare JSON array of {"stepName", "stepCount", "stepDuration", "status"}.</summary>
internal static class ProgressReader
{
    public const string Field = "progress";
    public const int MaxStepNameLength = 128;

    public static List<ProgressRecord> Read(string text)
    {
        using var document = JsonFieldReader.Parse(Field, text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Array)
            throw FormFields.Invalid(Field, "must be a JSON array of progress records");
        if (root.GetArrayLength() > ProtocolLimits.MaxProgressRecords)
            throw FormFields.Invalid(Field, $"must hold at most {ProtocolLimits.MaxProgressRecords} records");
        var records = new List<ProgressRecord>(root.GetArrayLength());
        var index = 0;
        foreach (var item in root.EnumerateArray())
        {
            // Positions count from 0, so a fault in the third record is reported as "record 2".
            var where = string.Create(CultureInfo.InvariantCulture, $"record {index}");
            if (item.ValueKind != JsonValueKind.Object)
                throw FormFields.Invalid(Field, $"{where} must be an object");
            // Arguments are evaluated in this order, so a record with several faults reports the
            // first. A count of 0 is refused, a duration of 0 is not.
            records.Add(new ProgressRecord(
                JsonFieldReader.String(item, Field, where, "stepName", MaxStepNameLength, allowEmpty: false),
                JsonFieldReader.Int32(item, Field, where, "stepCount", 1, int.MaxValue),
                JsonFieldReader.Int32(item, Field, where, "stepDuration", 0, int.MaxValue),
                JsonFieldReader.Int32(item, Field, where, "status", 0, 1)));
            index++;
        }
        return records;
    }
}
