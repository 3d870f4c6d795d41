using System.Numerics;

namespace ReflexRings.Engine;

// The advert on screen: its card's timing, its close button, and the input it takes from the game.
public sealed partial class AdvertService : IInputCapture
{
    private FullScreenAdvert? _onScreen;
    private bool _openingDue;
    private bool _closeDue;
    private bool _followDue;
    private bool _capturing;
    private bool _pressOnCard;
    private bool _pressOnClose;
    private bool _escapeHeld;
    private bool _pointerHeld;

    /// <summary>The full-screen advert on the window, or null.</summary>
    public FullScreenAdvert? OnScreen => _onScreen;

    /// <summary>The close button of the advert on screen, in canvas units (720 × 1280, origin top left).</summary>
    public (Vector2 Min, Vector2 Max) CloseButtonBounds => AdvertLayout.CloseButton;

    /// <summary>Whether an advert is on screen with its close button showing.</summary>
    public bool IsCloseButtonShown => _onScreen is { IsCloseButtonShown: true } && !_openingDue;

    /// <summary>Presses the close button; false (and nothing happens) while no close button is shown. The advert closes in the next advert step.</summary>
    internal bool PressClose()
    {
        if (!IsCloseButtonShown)
        {
            return false;
        }

        _closeDue = true;
        return true;
    }

    /// <summary>
    /// Presses the back key (Escape): leaves a rewarded video at once, without its reward if the countdown
    /// has not run out, and an interstitial once its close button is shown. False when it does nothing.
    /// </summary>
    internal bool PressBack()
    {
        if (_onScreen is null || _openingDue || !_onScreen.BackCloses)
        {
            return false;
        }

        _closeDue = true;
        return true;
    }

    internal void BeginShowing(FullScreenAdvert advert)
    {
        _onScreen = advert;
        _openingDue = true;
        _closeDue = false;
        _followDue = false;
    }

    private void UpdateScreen(double seconds)
    {
        var advert = _onScreen;
        if (advert is null)
        {
            return;
        }

        if (_openingDue)
        {
            // Its time counts from the next frame, as a load's does.
            _openingDue = false;
            StartCapture();
            advert.RaiseOpening();
            return;
        }
        if (_closeDue)
        {
            _closeDue = false;
            _onScreen = null;
            advert.LeaveScreen();
            advert.RaiseClosed();
            return;
        }
        if (_followDue)
        {
            _followDue = false;
            advert.RaiseLeftApplication();
            if (!ReferenceEquals(advert, _onScreen))
            {
                return;
            }
        }
        advert.Advance(seconds);
    }

    private void LeaveScreenQuietly()
    {
        _onScreen = null;
        _openingDue = false;
        _closeDue = false;
        _followDue = false;
    }

    private void StartCapture()
    {
        _pressOnCard = false;
        _pressOnClose = false;
        _escapeHeld = World.Input.Current.IsHeld(Key.Escape);
        _pointerHeld = World.Input.Current.PointerHeld;
        _capturing = true;
        World.Input.Capture = this;
    }

    /// <summary>The frame's real input while an advert is on screen, and until the press that closed it is let go.</summary>
    bool IInputCapture.Receive(InputSnapshot input)
    {
        bool escapeHeld = input.IsHeld(Key.Escape);
        bool escapeWentDown = input.WasPressed(Key.Escape) || (escapeHeld && !_escapeHeld);
        bool gestureGoingOn = _pointerHeld || _escapeHeld;
        _escapeHeld = escapeHeld;
        _pointerHeld = input.PointerHeld;

        if (_onScreen is null || !_capturing)
        {
            // The press or key that closed the advert belongs to it; once both were let go, the game has input again.
            if (gestureGoingOn)
            {
                return true;
            }

            _capturing = false;
            if (ReferenceEquals(World.Input.Capture, this))
            {
                World.Input.Capture = null;
            }

            return false;
        }

        var position = input.PointerPosition;
        if (input.PointerWentDown)
        {
            _pressOnCard = true;
            _pressOnClose = AdvertLayout.OnCloseButton(position);
        }
        if (input.PointerWentUp && _pressOnCard)
        {
            // A press that began before the advert opened is not the player's answer to it.
            if (_pressOnClose)
            {
                if (AdvertLayout.OnCloseButton(position))
                {
                    PressClose();
                }
            }
            else
            {
                _followDue = true;
            }

            _pressOnCard = false;
            _pressOnClose = false;
        }
        if (escapeWentDown)
        {
            PressBack();
        }

        return true;
    }
}
