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
        Run(_Url, _Form, _Callback, _OnRefused);

    /// <summary>A routine that GETs the server's address + _Url; nothing is sent until it runs.</summary>
    public IEnumerator GetRequest(string _Url, OnComplete _Callback) => Run(_Url, null, _Callback, null);

    private IEnumerator Run(string url, WebForm? form, OnComplete callback, OnComplete? onRefused)
    {
        // Plain concatenation, no normalising: the address is exactly the setting followed by the path.
        var address = RankServer + url;
        var request = form is null ? WebRequest.Get(address) : WebRequest.Post(address, form);
        yield return request.Send();
        if (request.IsNetworkError || request.IsHttpError)
        {
            if (onRefused is not null && request.IsHttpError && request.StatusCode is >= 400 and < 500)
            {
                onRefused(request.Text);
            }

            callback(request.Error ?? WebRequest.CannotConnect);
        }
        else
        {
            callback(request.Text);
        }
    }

    /// <summary>Writes a server answer to the log.</summary>
    public void Response(string _Data) => World.Log.Info("Response : " + _Data);

    /// <summary>Whether the device reports a reachable network, over carrier data or a local network.</summary>
    public bool GetInternetStatus() => World.Device.InternetReachability != NetworkReachability.NotReachable;
}
