using System.Globalization;
using System.Numerics;
using System.Text.Json;
using ReflexRings.Engine;

namespace ReflexRings.Game;

public partial class CoCRank
{
    private const string NO_DATA = "-";
    private const int LOGGED_BODY_LENGTH = 200;

    private static readonly string[] RingMembers = RankingContract.RingFields;

    /// <summary>
    /// Rows built at most. A longer list reuses them as it scrolls: the rows near the view are built, the others are
    /// stood in for by the scroll list, so every entry gets its row when it is shown and the list's length costs no
    /// frame time. The server's default list fits, so each of its entries has a row of its own.
    /// </summary>
    internal const int BUILT_ROWS = 100;

    /// <summary>Characters of a name or score a row shows at most: the server keeps names of up to 64.</summary>
    internal const int MAX_SHOWN_CHARACTERS = 64;

    // Rows kept built beyond each edge of the view before the built window moves.
    private const int ROW_MARGIN = 20;

    // The answer read once, as it came; its entries are read from it as their rows are shown.
    private JsonDocument? m_List;
    private JsonElement[] m_Entries = [];
    private int m_RowCount;
    private bool m_Numbered;
    private int m_FirstRow;
    private readonly List<BuiltRow> m_Built = new();

    /// <summary>Rows the list holds, "-" rows included; no more than <see cref="BUILT_ROWS"/> of them are built.</summary>
    internal int RowCount => m_RowCount;

    /// <summary>The list's place of the first built row.</summary>
    internal int FirstBuiltRow => m_FirstRow;

    /// <summary>The list request's callback: one row per entry of the answer, then "-" rows up to the minimum.</summary>
    internal void RankUpdate(string _Data) =>
        RankUpdate(_Data == WebRequest.CannotConnect ? RankAnswer.Failed(_Data) : RankAnswer.OfText(_Data));

    /// <summary>
    /// The answer as it came: an unreachable server shows the empty ranking of "-" rows; anything else is read
    /// once from its bytes as the JSON array of entries. An error status arrives as its description, no JSON.
    /// </summary>
    internal void RankUpdate(RankAnswer _Answer)
    {
        ShowLoading(false);
        ReleaseList();
        if (_Answer.IsError)
        {
            if (_Answer.Text == WebRequest.CannotConnect)
            {
                ShowList(0, false);
                ShowUnreachable(true);
            }
            else
            {
                FailedList(_Answer.Text, "the request failed");
            }
            return;
        }

        JsonDocument list;
        try
        {
            list = JsonDocument.Parse(_Answer.Body);
        }
        catch (JsonException e)
        {
            FailedList(_Answer.Text, e.Message);
            return;
        }

        if (list.RootElement.ValueKind != JsonValueKind.Array)
        {
            list.Dispose();
            FailedList(_Answer.Text, "the answer is not a JSON array");
            return;
        }

        m_List = list;
        // Sized once: a list at the answer's cap holds a hundred thousand and more entries.
        m_Entries = new JsonElement[list.RootElement.GetArrayLength()];
        int index = 0;
        foreach (var entry in list.RootElement.EnumerateArray())
        {
            m_Entries[index++] = entry;
        }
        ShowList(m_Entries.Length, true);
        AskPlace(m_Entries);
    }

    /// <summary>Builds the first rows of a list of <paramref name="_Entries"/> entries and "-" rows up to the minimum.</summary>
    private void ShowList(int _Entries, bool _Numbered)
    {
        m_RowCount = Math.Max(_Entries, MIN_ROWS);
        m_Numbered = _Numbered;
        m_FirstRow = 0;
        int built = Math.Min(m_RowCount, BUILT_ROWS);
        for (int i = 0; i < built; i++)
        {
            var row = new BuiltRow(MakeRow());
            m_Built.Add(row);
            Bind(row, i);
        }
        SetStandIns();
    }

    /// <summary>Moves the built window so that the view and a margin around it are built; runs every frame.</summary>
    private void KeepViewBuilt()
    {
        int built = m_Built.Count;
        if (built == 0 || built == m_RowCount)
        {
            return;
        }

        var scroll = Scroll;
        if (scroll is null)
        {
            return;
        }

        float extent = scroll.RowExtent(m_Built[0].Cell.Object);
        if (extent <= 0f)
        {
            return;
        }

        int firstShown = Math.Max(0, (int)((scroll.Offset - scroll.Padding) / extent));
        int lastShown = Math.Min(m_RowCount - 1, (int)((scroll.Offset + scroll.ViewHeight - scroll.Padding) / extent));
        bool topCovered = m_FirstRow == 0 || firstShown - ROW_MARGIN >= m_FirstRow;
        bool bottomCovered = m_FirstRow + built == m_RowCount || lastShown + ROW_MARGIN < m_FirstRow + built;
        if (topCovered && bottomCovered)
        {
            return;
        }

        int first = firstShown - (built - (lastShown - firstShown + 1)) / 2;
        MoveWindow(Math.Clamp(first, 0, m_RowCount - built));
    }

    /// <summary>Rebinds the rows that leave the window at one end as the rows entering it at the other.</summary>
    private void MoveWindow(int _First)
    {
        int built = m_Built.Count;
        int shift = _First - m_FirstRow;
        if (Math.Abs(shift) >= built)
        {
            for (int j = 0; j < built; j++)
            {
                Bind(m_Built[j], _First + j);
            }
        }
        else if (shift > 0)
        {
            for (int k = 0; k < shift; k++)
            {
                var row = m_Built[0];
                m_Built.RemoveAt(0);
                m_Built.Add(row);
                row.Cell.Object.SetSiblingIndex(int.MaxValue);
                Bind(row, m_FirstRow + built + k);
            }
        }
        else
        {
            for (int k = 0; k < -shift; k++)
            {
                var row = m_Built[built - 1];
                m_Built.RemoveAt(built - 1);
                m_Built.Insert(0, row);
                row.Cell.Object.SetSiblingIndex(0);
                Bind(row, m_FirstRow - 1 - k);
            }
        }
        m_FirstRow = _First;
        SetStandIns();
    }

    private void SetStandIns()
    {
        var scroll = Scroll;
        if (scroll is null)
        {
            return;
        }

        scroll.RowsBefore = m_Built.Count == 0 ? 0 : m_FirstRow;
        scroll.RowsAfter = m_Built.Count == 0 ? 0 : m_RowCount - m_FirstRow - m_Built.Count;
    }

    private UiScrollList? Scroll => m_ContentRank.Parent?.GetComponent<UiScrollList>();

    /// <summary>Shows list place <paramref name="_Index"/> in a built row, from the look the row was built with.</summary>
    private void Bind(BuiltRow _Row, int _Index)
    {
        var cell = _Row.Cell;
        _Row.RestoreLook();
        if (_Index < m_Entries.Length)
        {
            FillRow(cell, _Index, m_Entries[_Index]);
            RankDesign(_Index, cell);
            return;
        }
        cell.m_No.Text = m_Numbered ? (_Index + 1).ToString(CultureInfo.InvariantCulture) : NO_DATA;
        cell.m_UserName.Text = NO_DATA;
        cell.m_Score.Text = NO_DATA;
        for (int k = 0; k < RING_COUNT; k++)
        {
            cell.m_Ring1[k].Fill = 0f;
            cell.m_Ring2[k].Fill = 0f;
        }
    }

    /// <summary>Destroys the rows and lets the list go; the panel's hiding and each new answer start from nothing.</summary>
    private void ReleaseList()
    {
        foreach (var row in m_Built)
        {
            row.Cell.Object.Destroy();
        }

        m_Built.Clear();
        m_List?.Dispose();
        m_List = null;
        m_Entries = [];
        m_RowCount = 0;
        m_FirstRow = 0;
        SetStandIns();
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
        _Cell.m_UserName.Text = TextOf(_Entry, RankingContract.NameField);
        _Cell.m_Score.Text = TextOf(_Entry, RankingContract.ScoreField);
        for (int k = 0; k < RING_COUNT; k++)
        {
            _Cell.m_Ring1[k].Fill = FillOf(_Entry, RingMembers[k]);
            _Cell.m_Ring2[k].Fill = FillOf(_Entry, RingMembers[k + RING_COUNT]);
        }
    }

    /// <summary>A built row with the look of its labels as the template made them, which the first places change.</summary>
    private sealed class BuiltRow
    {
        private readonly Vector3 m_NoScale, m_NameScale, m_ScoreScale;
        private readonly Color m_NoColor, m_NameColor, m_ScoreColor;
        private readonly Vector2 m_NameSize;

        public BuiltRow(CoCRankCell _Cell)
        {
            Cell = _Cell;
            m_NameSize = _Cell.m_UserName.Size;
            m_NoScale = _Cell.m_No.Object.LocalScale;
            m_NameScale = _Cell.m_UserName.Object.LocalScale;
            m_ScoreScale = _Cell.m_Score.Object.LocalScale;
            m_NoColor = _Cell.m_No.Color;
            m_NameColor = _Cell.m_UserName.Color;
            m_ScoreColor = _Cell.m_Score.Color;
        }

        public CoCRankCell Cell { get; }

        public void RestoreLook()
        {
            Cell.m_No.Object.LocalScale = m_NoScale;
            Cell.m_UserName.Object.LocalScale = m_NameScale;
            Cell.m_Score.Object.LocalScale = m_ScoreScale;
            Cell.m_No.Color = m_NoColor;
            Cell.m_UserName.Color = m_NameColor;
            Cell.m_Score.Color = m_ScoreColor;
            // What the first places and the player's own row change besides: the name's room and the "You" mark.
            Cell.m_UserName.Size = m_NameSize;
            Cell.MarkOwn(false, "");
        }
    }

    /// <summary>A string member shows its content, a number its JSON text, null nothing; a missing one "-".</summary>
    private static string TextOf(JsonElement _Entry, string _Member)
    {
        if (_Entry.ValueKind != JsonValueKind.Object || !_Entry.TryGetProperty(_Member, out var value))
        {
            return NO_DATA;
        }

        return Shown(value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? "",
            JsonValueKind.Null => "",
            _ => value.GetRawText(),
        });
    }

    /// <summary>
    /// The text cut after <see cref="MAX_SHOWN_CHARACTERS"/> characters with "…": no row is wide enough for more,
    /// and a label of a few hundred thousand characters costs every frame that draws it tens of milliseconds.
    /// </summary>
    private static string Shown(string _Text)
    {
        if (_Text.Length <= MAX_SHOWN_CHARACTERS)
        {
            return _Text;
        }

        int end = 0;
        for (int shown = 0; shown < MAX_SHOWN_CHARACTERS && end < _Text.Length; shown++)
        {
            end += StringInfo.GetNextTextElementLength(_Text, end);
        }

        return end >= _Text.Length ? _Text : _Text[..end] + "\u2026";
    }

    /// <summary>
    /// A ring's fill: a JSON number as JSON defines it (decimal point), a numeric string in the current
    /// culture, else in the invariant one; anything missing or unreadable leaves the ring empty.
    /// </summary>
    private static float FillOf(JsonElement _Entry, string _Member)
    {
        if (_Entry.ValueKind != JsonValueKind.Object || !_Entry.TryGetProperty(_Member, out var value))
        {
            return 0f;
        }

        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                return value.TryGetDouble(out double number) ? (float)number : 0f;
            case JsonValueKind.String:
                var text = value.GetString();
                // Float, not Any: with group separators allowed, "0.5" would read as 5 where "." groups thousands.
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out float local))
                {
                    return local;
                }

                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float invariant))
                {
                    return invariant;
                }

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
        ShowList(0, false);
        ShowUnreachable(true);
    }
}
