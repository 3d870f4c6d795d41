using System.Globalization;
using System.Text.Json;
using ReflexRings.Engine;

namespace ReflexRings.Game;

public partial class CoCRank
{
    /// <summary>The player's own place under the list, when the list does not show the player.</summary>
    public UiText? m_TextMyPlace;

    /// <summary>After the list is filled: asks for the player's place when no row of the list is the player's.</summary>
    private void AskPlace(JsonElement[] _Entries)
    {
        if (m_TextMyPlace is null)
        {
            return;
        }

        m_TextMyPlace.Text = "";
        // The name every player has before entering one: its place is nobody's in particular.
        var session = m_Main?.Session;
        if (session?.Client is null || !session.HasOwnName)
        {
            return;
        }

        var name = session.Name;
        foreach (var entry in _Entries)
        {
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(RankingContract.NameField, out var shown)
                && shown.ValueKind == JsonValueKind.String && shown.ValueEquals(name))
            {
                return;
            }
        }
        StartRoutine(session.AskPlace(PlaceUpdate, Board)!);
    }

    /// <summary>The place request's callback: "#place of count" in the player's language; anything but a place
    /// (a 404 of a name without an entry, a server without places) shows nothing.</summary>
    internal void PlaceUpdate(string _Data) => PlaceUpdate(RankAnswer.OfText(_Data));

    private void PlaceUpdate(RankAnswer _Answer)
    {
        if (m_TextMyPlace is null || !RankingContract.TryReadPlace(_Answer.Body, out long p, out long o))
        {
            return;
        }

        var format = m_Main?.m_LanguageManager?.Text(CoCText.MY_PLACE);
        if (string.IsNullOrEmpty(format))
        {
            return;
        }

        try
        {
            var culture = CultureInfo.CurrentCulture;
            m_TextMyPlace.Text = string.Format(culture, format, p.ToString("N0", culture), o.ToString("N0", culture));
        }
        catch (FormatException e)
        {
            World.Log.Info($"The place caption is not a format of two numbers: {e.Message}");
        }
    }
}
