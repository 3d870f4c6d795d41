using System.Text.Json;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// Under the menu's name field: asks the ranking server whether the player's name belongs to another install,
/// each time the menu is shown and each time the name changes, and says so before a game is played under it.
/// Offline, or with a server that does not know names, nothing shows.
/// </summary>
public class CoCNameClaim : Component
{
    /// <summary>Where the server tells a name's state; a POST, so the key stays out of every URL.</summary>
    public const string STATUS_URL = RankingContract.NameStatusPath;

    /// <summary>The name every new install starts with: the server lets no install claim it, so it is not asked about.</summary>
    public const string SHARED_NAME = GameSession.DEFAULT_NAME;

    public UiText m_TextTaken = null!;

    private CoCMain m_Main = null!;
    private PlayerKey m_Key = null!;
    private string? m_CheckedName;

    protected override void OnCreate()
    {
        m_Main = CoCMain.Find(World) ?? throw new InvalidOperationException("No game root tagged \"MAIN\" in the scene.");
        // Read at start-up, not in the frame of the first check or the first submission.
        m_Key = PlayerKey.Of(World);
    }

    protected override void OnShown()
    {
        m_TextTaken.Text = "";
        m_CheckedName = null;
    }

    protected override void OnFrame()
    {
        var name = m_Main.Session.Name;
        // The record's name only changes when an edit is kept, so this compares one reference per frame.
        if (ReferenceEquals(name, m_CheckedName) || m_Main.m_NetworkManager is not { } network)
        {
            return;
        }

        m_CheckedName = name;
        m_TextTaken.Text = "";
        if (name == SHARED_NAME)
        {
            return;
        }

        Ask(network, name);
    }

    // Apart from OnFrame: the answer's closure holds the name, and a captured local is made at the start of
    // the method that declares it, so in OnFrame it would cost an allocation every frame.
    private void Ask(CoCNetworkManager _Network, string _Name)
    {
        var form = new WebForm();
        form.AddField(RankingContract.NameField, _Name);
        form.AddField(RankingContract.KeyField, m_Key.Value);
        StartRoutine(_Network.PostRequest(STATUS_URL, form, _Data => OnStatus(_Name, _Data)));
    }

    private void OnStatus(string _Name, string _Data)
    {
        // An answer about a name the player has since changed says nothing about the current one.
        if (!ReferenceEquals(_Name, m_CheckedName))
        {
            return;
        }

        m_TextTaken.Text = IsTaken(_Data) ? m_Main.m_LanguageManager!.Text(CoCText.NAME_TAKEN) : "";
    }

    private static bool IsTaken(string _Data)
    {
        try
        {
            using var answer = JsonDocument.Parse(_Data);
            return answer.RootElement.ValueKind == JsonValueKind.Object
                   && answer.RootElement.TryGetProperty(RankingContract.NameStatus, out var status)
                   && status.ValueKind == JsonValueKind.String
                   && status.ValueEquals(RankingContract.NameTaken);
        }
        catch (JsonException)
        {
            // An error description, or a server that does not know the question.
            return false;
        }
    }
}
