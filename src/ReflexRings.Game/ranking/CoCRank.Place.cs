using System.Globalization;
using System.Text.Json;
using ReflexRings.Engine;

namespace ReflexRings.Game;

public partial class CoCRank
{
    /// <summary>The player's own place under the list, when the list does not show the player.</summary>
    public UiText? m_TextMyPlace;

    /// <summary>After the list is filled: asks for the player's place when no row of the list is the player's.</summary>
    private void AskPlace(byte[] _List)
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
        // The list was checked as a JSON array before it got here.
        using (var document = JsonDocument.Parse(_List))
        {
            foreach (var entry in document.RootElement.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("name", out var shown)
                    && shown.ValueKind == JsonValueKind.String && shown.GetString() == name)
                {
                    return;
                }
            }
        }
        StartRoutine(session.AskPlace(PlaceUpdate, Board)!);
    }

    /// <summary>The place request's callback: "#place of count" in the player's language; anything but a place
    /// (a 404 of a name without an entry, a server without places) shows nothing.</summary>
    internal void PlaceUpdate(string _Data)
    {
        if (m_TextMyPlace is null)
        {
            return;
        }

        try
        {
            using var document = JsonDocument.Parse(_Data);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("place", out var place) || !place.TryGetInt64(out long p)
                || !root.TryGetProperty("of", out var of) || !of.TryGetInt64(out long o))
            {
                return;
            }

            var format = m_Main?.m_LanguageManager?.Text(CoCText.MY_PLACE);
            if (string.IsNullOrEmpty(format))
            {
                return;
            }

            var culture = CultureInfo.CurrentCulture;
            m_TextMyPlace.Text = string.Format(culture, format, p.ToString("N0", culture), o.ToString("N0", culture));
        }
        catch (JsonException)
        {
            // Not a place: nothing is shown.
        }
        catch (FormatException e)
        {
            World.Log.Info($"The place caption is not a format of two numbers: {e.Message}");
        }
    }
}
