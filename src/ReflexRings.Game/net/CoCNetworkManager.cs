using System.Collections;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The ranking server client. Each request is a routine that the calling screen runs on its own component;
/// it hands exactly one text to the callback when the request has ended: the body, or the error description.
/// </summary>
public class CoCNetworkManager : Component
{
    /// <summary>Receives the answer's body, or the HTTP client's error description.</summary>
    public delegate void OnComplete(string _ResponseData);

    /// <summary>Receives how a request ended, the body's bytes or the error description, for callers that read JSON.</summary>
    public delegate void OnAnswer(RankAnswer _Answer);

    /// <summary>The server's base address this client was built with.</summary>
    public string RankServer { get; private set; } = "";

    // Read once, as the scene that holds the client is built: the address does not follow later changes.
    protected override void OnCreate()
    {
        RankServer = GameSettings.Of(World).RankServer;
    }

    /// <summary>
    /// A routine that POSTs the form to the server's address + _Url; nothing is sent until it runs. When the
    /// server refuses the form (a 4xx answer), <paramref name="_OnRefused"/> first gets the answer's body, which
    /// says why; <paramref name="_Callback"/> gets the error description as always.
    /// </summary>
    public IEnumerator PostRequest(string _Url, WebForm _Form, OnComplete _Callback, OnComplete? _OnRefused = null) =>
        Run(_Url, _Form, null, _Answer =>
        {
            if (_OnRefused is not null && _Answer.IsRefusal)
            {
                _OnRefused(_Answer.RefusalText);
            }

            _Callback(_Answer.Text);
        });

    /// <summary>A routine that GETs the server's address + _Url; nothing is sent until it runs.</summary>
    public IEnumerator GetRequest(string _Url, OnComplete _Callback) => Run(_Url, null, null, _Answer => _Callback(_Answer.Text));

    /// <summary>
    /// <see cref="PostRequest"/> for a caller that reads the answer's bytes, asking for <paramref name="_Accept"/>
    /// in the Accept header when given (a server that does not know it answers as before).
    /// </summary>
    public IEnumerator PostForAnswer(string _Url, WebForm _Form, OnAnswer _Callback, string? _Accept = null) => Run(_Url, _Form, _Accept, _Callback);

    /// <summary><see cref="GetRequest"/> for a caller that reads the answer's bytes.</summary>
    public IEnumerator GetAnswer(string _Url, OnAnswer _Callback) => Run(_Url, null, null, _Callback);

    private IEnumerator Run(string url, WebForm? form, string? accept, OnAnswer callback)
    {
        // Plain concatenation, no normalising: the address is exactly the setting followed by the path.
        var address = RankServer + url;
        var request = form is null ? WebRequest.Get(address) : WebRequest.Post(address, form);
        request.Accept = accept;
        yield return request.Send();
        callback(RankAnswer.Of(request));
    }

    /// <summary>Writes a server answer to the log.</summary>
    public void Response(string _Data) => World.Log.Info("Response : " + _Data);

    /// <summary>Whether the device reports a reachable network, over carrier data or a local network.</summary>
    public bool GetInternetStatus() => World.Device.InternetReachability != NetworkReachability.NotReachable;
}
