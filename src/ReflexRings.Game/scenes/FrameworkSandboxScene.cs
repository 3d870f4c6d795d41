using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// A scene where a person can try each framework piece: the framework root (which adds the frame-time
/// overlay), a cube to drag and fade, a screen fade out and back, a popup's four events, the gradient in its
/// three blend modes, a pool of tokens, an effect sound and a heavy switch back into this same scene.
/// Every button writes what happened on a status label beside it.
/// </summary>
public static class FrameworkSandboxScene
{
    public const string NAME = "framework-sandbox";

    /// <summary>The template the pool copies, and the pool's name.</summary>
    public const string TOKEN_TEMPLATE = "Sandbox/Token";
    public const string TOKEN_POOL = "Token";
    public const int TOKEN_COUNT = 6;

    /// <summary>Frames the background load of this scene takes, so the heavy switch shows its progress.</summary>
    public const int HEAVY_LOADING_FRAMES = 30;

    public const float OBJECT_FADE_SECONDS = 1f;
    public const float SCREEN_FADE_SECONDS = 0.5f;

    /// <summary>Where the cube sits: in front of the camera, drawn in the free band under the title.</summary>
    public static readonly Vector3 CubePosition = new(0f, 3.1f, 0f);
    public static readonly Vector3 CameraPosition = new(0f, 0f, -10f);

    public static void Install(World world)
    {
        world.Scenes.Register(NAME, Build);
        world.Scenes.SetLoadFrames(NAME, HEAVY_LOADING_FRAMES);
        world.Templates.Register(TOKEN_TEMPLATE, BuildToken);
    }

    public static void Build(SceneBuilder b)
    {
        // The root reads the main camera when it is created, and objects come to life in build order:
        // the camera has to be made first.
        var camera = b.Create("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.LocalPosition = CameraPosition;
        camera.AddComponent<Camera>();

        var app = b.Create("application");
        var root = app.AddComponent<FwCApplicationMain>();

        var cube = b.Create("cube");
        cube.LocalPosition = CubePosition;
        cube.LocalRotation = new Vector3(20f, 35f, 0f);
        cube.AddComponent<MeshRenderer>().Size = new Vector3(1.3f, 1.3f, 1.3f);
        cube.AddComponent<FwCDragObject>();
        var objectFade = cube.AddComponent<FwCObjectFade>();

        var canvas = UiFactory.Node(b, "canvas", null);
        UiFactory.Label(b, "title", canvas, new UiBox(360, 64, 680, 64), new TextStyle(44, Palette.Text), "Framework sandbox");
        var rootState = Status(b, "root-state", canvas, 360, 112, 680, "");
        UiFactory.Label(b, "drag-hint", canvas, new UiBox(360, 430, 680, 32), new TextStyle(26, Palette.TextDim), "Drag the cube");
        b.AfterLoad(() => rootState.Text = root.m_EventHandlerManager is not null
            ? "Root: started up"
            : "Root: start-up already ran this run");

        BuildFades(b, canvas, objectFade);
        BuildPopup(b, canvas);
        BuildGradients(b, canvas);
        BuildPool(b, canvas);
        BuildSoundAndSwitch(b, canvas);
    }

    private static void BuildFades(SceneBuilder b, SceneObject canvas, FwCObjectFade objectFade)
    {
        var objectState = Status(b, "object-state", canvas, 190, 566, 320, "Object: fading in");
        var screenState = Status(b, "screen-state", canvas, 530, 566, 320, "Screen: clear");

        // The fade shows black from its creation; bringing the cube up at once makes it visible on the dark screen.
        bool fadedOut = false;
        b.AfterLoad(() => objectFade.FadeIn(OBJECT_FADE_SECONDS, () => objectState.Text = "Object: white"));

        Button(b, "fade-object", canvas, 190, 500, "Fade object", () =>
        {
            fadedOut = !fadedOut;
            if (fadedOut)
            {
                objectState.Text = "Object: fading out";
                objectFade.FadeOut(OBJECT_FADE_SECONDS, () => objectState.Text = "Object: black");
            }
            else
            {
                objectState.Text = "Object: fading in";
                objectFade.FadeIn(OBJECT_FADE_SECONDS, () => objectState.Text = "Object: white");
            }
        });

        Button(b, "screen-fade", canvas, 530, 500, "Screen fade", () =>
        {
            screenState.Text = "Screen: fading out";
            FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeOut, SCREEN_FADE_SECONDS, () =>
            {
                screenState.Text = "Screen: fading back in";
                FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeIn, SCREEN_FADE_SECONDS,
                    () => screenState.Text = "Screen: clear");
            });
        });
    }

    private static void BuildPopup(SceneBuilder b, SceneObject canvas)
    {
        var panel = UiFactory.Rect(b, "popup", canvas, new UiBox(360, 705, 660, 190), Palette.Surface, ImageShape.RoundedRectangle);
        var popup = panel.Object.AddComponent<FWPopup>();
        UiFactory.Label(b, "title", panel.Object, new UiBox(0, -60, 600, 44), new TextStyle(30, Palette.Text), "Popup");
        var state = Status(b, "popup-state", panel.Object, 0, 62, 600, "Last event: none");

        void Report(string name)
        {
            b.World.Log.Info("Popup event: " + name);
            state.Text = "Last event: " + name;
        }
        popup.Yes += () => Report("Yes");
        popup.No += () => Report("No");
        popup.Ok += () => Report("Ok");
        popup.Cancel += () => Report("Cancel");

        Button(b, "yes", panel.Object, -240, 0, "Yes", popup.ClickYes, w: 140, h: 64);
        Button(b, "no", panel.Object, -80, 0, "No", popup.ClickNo, w: 140, h: 64);
        Button(b, "ok", panel.Object, 80, 0, "Ok", popup.ClickOk, w: 140, h: 64);
        Button(b, "cancel", panel.Object, 240, 0, "Cancel", popup.ClickCancel, w: 140, h: 64);
    }

    private static void BuildGradients(SceneBuilder b, SceneObject canvas)
    {
        var modes = new[] { FwCGradient.Blend.Override, FwCGradient.Blend.Add, FwCGradient.Blend.Multiply };
        for (int i = 0; i < modes.Length; i++)
        {
            float x = 130 + i * 230;
            var image = UiFactory.Rect(b, "gradient-" + modes[i].ToString().ToLowerInvariant(), canvas, new UiBox(x, 860, 200, 80),
                Palette.Accent);
            image.TakesPointer = false;
            image.Object.AddComponent<FwCGradient>().BlendMode = modes[i];
            UiFactory.Label(b, "caption", image.Object, new UiBox(0, 62, 200, 36), new TextStyle(26, Palette.TextDim), modes[i].ToString());
        }
    }

    private static void BuildPool(SceneBuilder b, SceneObject canvas)
    {
        var state = Status(b, "pool-state", canvas, 580, 1010, 260, "");
        // Tokens out of the pool, in the order popped; a push returns the last one.
        var taken = new List<SceneObject>();

        void Show()
        {
            var pools = FwCObjectPoolManager.Instance?.m_ObjectPools;
            int ready = pools is not null && pools.TryGetValue(TOKEN_POOL, out var stack) ? stack.Count : 0;
            state.Text = $"Pool: {ready} ready, {taken.Count} out";
        }

        b.AfterLoad(() =>
        {
            var manager = FwCObjectPoolManager.Instance;
            if (manager is null)
            {
                return;
            }
            // The pool lives with its manager across scene switches: a later load of this scene takes over
            // the tokens still out instead of making the pool again.
            if (!manager.m_ObjectPools.ContainsKey(TOKEN_POOL))
            {
                manager.Create(TOKEN_POOL, TOKEN_TEMPLATE, TOKEN_COUNT);
            }
            else if (manager.Object.FindChild(">" + TOKEN_POOL) is { } group)
            {
                for (int i = 0; i < group.Children.Count; i++)
                {
                    if (group.Children[i].ActiveSelf)
                    {
                        taken.Add(group.Children[i]);
                    }
                }
                // Slot order, so the next pop lands on the first free slot and a push takes the rightmost.
                taken.Sort(static (x, y) => x.LocalPosition.X.CompareTo(y.LocalPosition.X));
            }
            Show();
        });

        Button(b, "pop", canvas, 130, 1010, "Pop", () =>
        {
            var manager = FwCObjectPoolManager.Instance;
            if (manager is null || !manager.m_ObjectPools.TryGetValue(TOKEN_POOL, out var stack) || stack.Count == 0)
            {
                return;
            }

            var token = manager.Pop(TOKEN_POOL);
            token.LocalPosition = TokenSlot(taken.Count);
            taken.Add(token);
            Show();
        }, 200);
        Button(b, "push", canvas, 350, 1010, "Push", () =>
        {
            var manager = FwCObjectPoolManager.Instance;
            if (manager is null || taken.Count == 0)
            {
                return;
            }

            var token = taken[^1];
            taken.RemoveAt(taken.Count - 1);
            manager.Push(TOKEN_POOL, token);
            Show();
        }, 200);
    }

    /// <summary>Where the n-th token out of the pool is shown, in canvas units (the pool's objects sit at the origin).</summary>
    public static Vector3 TokenSlot(int index) => new(160 + index * 80, 1090, 0);

    private static void BuildSoundAndSwitch(SceneBuilder b, SceneObject canvas)
    {
        var soundState = Status(b, "sound-state", canvas, 190, 1236, 320, "");
        var switchState = Status(b, "switch-state", canvas, 530, 1236, 320, "");

        Button(b, "play-sound", canvas, 190, 1170, "Play sound", () =>
        {
            FwCSoundManager.Instance?.PlayEFF("Tap", false);
            soundState.Text = "Sound: Tap";
        });
        Button(b, "heavy-switch", canvas, 530, 1170, "Heavy switch", () =>
        {
            FwCSceneManager.Instance?.SetScene(NAME, true);
            switchState.Text = "Switch: loading";
        });
    }

    /// <summary>A rounded button of the sandbox's size with its caption.</summary>
    internal static UiButton Button(SceneBuilder b, string name, SceneObject parent, float x, float y, string caption, Action onClick, float w = 300, float h = 76)
    {
        var (button, label) = UiFactory.Button(b, name, parent, new UiBox(x, y, w, h), Palette.Button, onClick, fontSize: 32);
        label.Text = caption;
        return button;
    }

    /// <summary>A one-line label that says what the last action did.</summary>
    internal static UiText Status(SceneBuilder b, string name, SceneObject parent, float x, float y, float w, string text) =>
        UiFactory.Label(b, name, parent, new UiBox(x, y, w, 40), new TextStyle(26, Palette.TextDim), text);

    private static SceneObject BuildToken(SceneBuilder b)
    {
        var token = UiFactory.Node(b, "Token", null);
        var disc = token.AddComponent<UiImage>();
        disc.Size = new Vector2(48, 48);
        disc.Shape = ImageShape.Disc;
        disc.Color = Palette.AccentWarm;
        disc.TakesPointer = false;
        return token;
    }
}
