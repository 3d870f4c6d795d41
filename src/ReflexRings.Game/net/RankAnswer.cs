using System.Text;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// How a ranking request ended: the answer's body as bytes, for a reader of JSON, or the HTTP client's error
/// description. <see cref="Text"/> is what a text callback gets, made only when something asks for it.
/// </summary>
public readonly struct RankAnswer
{
    private readonly WebRequest? m_Request;
    private readonly string? m_Error;
    private readonly ReadOnlyMemory<byte> m_Body;

    private RankAnswer(WebRequest? _Request, string? _Error, ReadOnlyMemory<byte> _Body)
    {
        m_Request = _Request;
        m_Error = _Error;
        m_Body = _Body;
    }

    /// <summary>The end of a request: its error description if it failed, else its body.</summary>
    public static RankAnswer Of(WebRequest _Request) =>
        _Request.IsNetworkError || _Request.IsHttpError
            ? new RankAnswer(_Request, _Request.Error ?? WebRequest.CannotConnect, default)
            : new RankAnswer(_Request, null, _Request.Body);

    /// <summary>A body that came as text, for callers that hold one already.</summary>
    public static RankAnswer OfText(string _Body) => new(null, null, Encoding.UTF8.GetBytes(_Body));

    /// <summary>A failed request's description.</summary>
    public static RankAnswer Failed(string _Error) => new(null, _Error, default);

    /// <summary>True when no answer came, or one with an error status.</summary>
    public bool IsError => m_Error is not null;

    /// <summary>The body's bytes; empty for a failed request.</summary>
    public ReadOnlyMemory<byte> Body => m_Body;

    /// <summary>The server refused the request (a 4xx answer); its body says why.</summary>
    public bool IsRefusal => m_Error is not null && m_Request is { IsHttpError: true, StatusCode: >= 400 and < 500 };

    /// <summary>A refusal's body as text, "" for anything else.</summary>
    public string RefusalText => IsRefusal ? m_Request!.Text : "";

    /// <summary>The error description, or the body as text.</summary>
    public string Text => m_Error ?? m_Request?.Text ?? Encoding.UTF8.GetString(m_Body.Span);
}
