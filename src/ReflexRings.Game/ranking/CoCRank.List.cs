using System.Globalization;
using System.Text.Json;
using ReflexRings.Engine;

namespace ReflexRings.Game;

public partial class CoCRank
{
    private const string NO_DATA = "-";
    private const int LOGGED_BODY_LENGTH = 200;

    private static readonly string[] RingMembers =
        ["count_1", "count_2", "count_3", "count_4", "count_5", "count_6", "count_7", "count_8", "count_9", "count_10"];

    /// <summary>The list request's callback: one row per entry of the answer, then "-" rows up to the minimum.</summary>
    internal void RankUpdate(string _Data)
    {
        ShowLoading(false);
        if (_Data == WebRequest.CannotConnect)
        {
            FillEmptyRows(0, false);
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(_Data);
        }
        catch (JsonException e)
        {
            // An HTTP error status arrives here as its status line, which is no JSON either.
            FailedList(_Data, e.Message);
            return;
        }

        using (document)
        {
            var list = document.RootElement;
            if (list.ValueKind != JsonValueKind.Array)
            {
                FailedList(_Data, "the answer is not a JSON array");
                return;
            }
            int made = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var cell = MakeRow();
                FillRow(cell, made, entry);
                RankDesign(made, cell);
                made++;
            }
            FillEmptyRows(made, true);
        }
    }

    private CoCRankCell MakeRow()
    {
        var row = World.Templates.Instantiate(m_PrefabRankCell, m_ContentRank);
        return row.GetComponent<CoCRankCell>()
               ?? throw new InvalidOperationException($"The row template '{m_PrefabRankCell}' carries no CoCRankCell.");
    }

    private static void FillRow(CoCRankCell _Cell, int _Index, JsonElement _Entry)
    {
        _Cell.m_No.Text = (_Index + 1).ToString(CultureInfo.InvariantCulture);
        _Cell.m_UserName.Text = TextOf(_Entry, "name");
        _Cell.m_Score.Text = TextOf(_Entry, "score");
        for (int k = 0; k < RING_COUNT; k++)
        {
            _Cell.m_Ring1[k].Fill = FillOf(_Entry, RingMembers[k]);
            _Cell.m_Ring2[k].Fill = FillOf(_Entry, RingMembers[k + RING_COUNT]);
        }
    }

    /// <summary>Rows of "-" up to the minimum; numbered after a list, all "-" when there is no list at all.</summary>
    private void FillEmptyRows(int _Made, bool _Numbered)
    {
        for (int i = _Made; i < MIN_ROWS; i++)
        {
            var cell = MakeRow();
            cell.m_No.Text = _Numbered ? (i + 1).ToString(CultureInfo.InvariantCulture) : NO_DATA;
            cell.m_UserName.Text = NO_DATA;
            cell.m_Score.Text = NO_DATA;
            for (int k = 0; k < RING_COUNT; k++)
            {
                cell.m_Ring1[k].Fill = 0f;
                cell.m_Ring2[k].Fill = 0f;
            }
        }
    }

    /// <summary>A string member shows its content, a number its JSON text, null nothing; a missing one "-".</summary>
    private static string TextOf(JsonElement _Entry, string _Member)
    {
        if (_Entry.ValueKind != JsonValueKind.Object || !_Entry.TryGetProperty(_Member, out var value)) return NO_DATA;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? "",
            JsonValueKind.Null => "",
            _ => value.GetRawText(),
        };
    }

    /// <summary>
    /// A ring's fill: a JSON number as JSON defines it (decimal point), a numeric string in the current
    /// culture, else in the invariant one; anything missing or unreadable leaves the ring empty.
    /// </summary>
    private static float FillOf(JsonElement _Entry, string _Member)
    {
        if (_Entry.ValueKind != JsonValueKind.Object || !_Entry.TryGetProperty(_Member, out var value)) return 0f;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                return value.TryGetDouble(out double number) ? (float)number : 0f;
            case JsonValueKind.String:
                var text = value.GetString();
                // Float, not Any: with group separators allowed, "0.5" would read as 5 where "." groups thousands.
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out float local)) return local;
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float invariant)) return invariant;
                return 0f;
            default:
                return 0f;
        }
    }

    /// <summary>Anything but a list shows the same empty ranking as an unreachable server, and says why in the log.</summary>
    private void FailedList(string _Data, string _Reason)
    {
        var shown = _Data.Length > LOGGED_BODY_LENGTH ? _Data[..LOGGED_BODY_LENGTH] + "..." : _Data;
        World.Log.Info($"Ranking list not readable ({_Reason}); showing an empty ranking. Received: {shown}");
        FillEmptyRows(0, false);
    }
}
