/*
 * Builds the object tree of the game and wires its managers, screens and runners together.
 * GameSceneRefs is the shared state: each step stores what it made there and later steps read it,
 * so moving a step up can hand on a null. Build makes the managers, then BuildCamera and
 * BuildScreens attach to them, and BuildScreens calls BuildHud and BuildStartScreen for the two
 * screens laid out here. The overlays, levels and runners follow, and the last block gives the
 * game manager its collaborators.
 */
using System.Numerics;
using Relay.Platform.Core;
using Relay.Platform.MathX;
using Relay.Platform.Rendering;
using Relay.Platform.Tweening;
using Relay.Platform.Ui;

namespace QuorvelGames;

/// <summary>
/// Composes the game scene in code. Roots are created in the order the managers must come to life:
/// the game manager first (others reach it at creation), then camera, screens and tutorial, and the level
/// manager last, because its creation opens the start screen, which builds the first level.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// Passes a null parent through to the builders, so the game's objects get no common root.
    /// </summary>
    public static GameSceneRefs Build(Scene scene, GameContent content) => Build(scene, content, null);

    /// <summary>Builds the game under <paramref name="root"/> (the editor's play test builds it inside its own scene).</summary>
    public static GameSceneRefs Build(Scene scene, GameContent content, Transform? root)
    {
        var refs = new GameSceneRefs();
        scene.MakeCurrent();
        RaceCapacities.Reserve(scene);

        // The catalogue the records were checked against is the one the builders reach.
        content.Catalogue?.Load();

        // BuildCamera and BuildScreens write straight into the game, vibration and tutorial
        // managers made here, so these have to exist before either runs.
        var game = scene.Create("GameManager", root);
        refs.GameManager = game.AddComponent<GameManager>();
        game.AddComponent<InputManager>();
        game.AddComponent<UiInput>();
        refs.VibrationsManager = game.AddComponent<VibrationsManager>();
        refs.AudioManager = game.AddComponent<AudioManager>();
        refs.RaceWatchdog = game.AddComponent<RaceWatchdog>();
        refs.TutorialManager = scene.Create("Tutorial", game.Transform).AddComponent<TutorialManager>();

        refs.GameSettings = game.AddComponent<GameSettings>();
        BuildCamera(scene, refs, root);
        BuildScreens(scene, refs, root);
        // The navigator, pause controller and settings panel refer to one another, so they are all
        // created first and linked afterwards.
        refs.FocusNavigator = FocusRingBuilder.Build(scene, game, root);
        refs.PauseController = PauseOverlayBuilder.Build(scene, game.Transform, root);
        refs.SettingsPanel = SettingsPanelBuilder.Build(scene, root);
        refs.SettingsPanel.Navigator = refs.FocusNavigator;
        refs.PauseController.SettingsPanel = refs.SettingsPanel;
        refs.PauseController.FocusNavigator = refs.FocusNavigator;
        // BuildStartScreen made this button without a click action, because the panel it opens did
        // not exist yet.
        refs.StartSettingsButton.OnClick.AddListener(refs.SettingsPanel.Open);
        // The component is looked up once, but the settings root is read at each click. If the
        // sound panel lacked the component, the failure would only show when VOLUMES is pressed.
        var volumes = refs.SoundPanel.GetComponent<SoundPanel>()!;
        refs.SettingsPanel.VolumesButton.OnClick.AddListener(() => volumes.Open(refs.SettingsPanel.Root));

        var environments = scene.Create("Environments", root).AddComponent<EnvironmentManager>();
        var levels = scene.Create("LevelManager", root);
        var levelManager = levels.AddComponent<LevelManager>();
        levelManager.LevelText = refs.LevelText;
        refs.LevelManager = levelManager;
        // Needs the restart button from BuildHud, so the screens have to be built before the level
        // content.
        LevelContentBuilder.Build(scene, content, levelManager, environments, refs.RestartButton);
        levelManager.mainPlayer = PlayerRunnerBuilder.Build(scene, root, "Player");
        levelManager.mainPlayer.mainPlayer = true;
        // Being a main rival leaves its controller enabled and freezes only its rotation; with
        // false it would be held in place, waiting for a balloon station.
        levelManager.mainAi1 = RivalRunnerBuilder.Build(scene, root, "AI Left", isMainAI: true);
        // Placed after building, since the builder takes no position. The sign of x matters:
        // RivalMaterials.ForSide gives the left set for -10 and the right set for 10.
        levelManager.mainAi1.Transform.Position = new Vector3(-10f, 0f, 0f);
        levelManager.mainAi2 = RivalRunnerBuilder.Build(scene, root, "AI Right", isMainAI: true);
        levelManager.mainAi2.Transform.Position = new Vector3(10f, 0f, 0f);

        var gm = refs.GameManager;
        gm.LevelManager = levelManager;
        gm.MainStateMachine = refs.MainStateMachine;
        gm.CameraManager = refs.CameraManager;
        gm.TutorialManager = refs.TutorialManager;
        gm.EndUI = refs.EndUI;
        // The ads builder receives the refs, so it runs once the screens, levels and runners are
        // in place.
        gm.AdManager = AdsBuilder.Build(scene, refs, root);
        gm.EnvironmentManager = environments;
        return refs;
    }

    /// <summary>
    /// Needs the game and vibration managers in the refs, and adds the camera that
    /// CameraRigBuilder.Configure is later given through them.
    /// </summary>
    private static void BuildCamera(Scene scene, GameSceneRefs refs, Transform? root)
    {
        var cam = scene.Create("Main Camera", root);
        cam.Tag = Camera.MainCameraTag;
        // Starting pose: from 6.5 up, a 22 degree downward tilt meets the ground about 16 units
        // ahead (6.5 / tan 22), near z = 7.
        cam.Transform.Position = new Vector3(0f, 6.5f, -9f);
        cam.Transform.EulerAngles = new Vector3(22f, 0f, 0f);
        refs.Camera = cam.AddComponent<Camera>();
        refs.Camera.FieldOfView = 60f;
        refs.CameraManager = cam.AddComponent<CameraManager>();
        // The shake component sits on the camera, so the vibration manager can only get its output
        // here.
        refs.VibrationsManager.Output = cam.AddComponent<CameraShakeHaptics>();
        refs.GameManager.WindyEffect = WindyEffectBuilder.Build(cam.Transform);

        var sun = scene.Create("Sun", root);
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();
    }

    /// <summary>
    /// Canvas orders set what covers what: party 0, screens 10, tutorial 20, panels 30, sound 60. A
    /// new canvas needs a number between its neighbours. Creation order matters too, because later
    /// calls read buttons that earlier ones stored in the refs.
    /// </summary>
    private static void BuildScreens(Scene scene, GameSceneRefs refs, Transform? root)
    {
        // The light show lies under every screen, over the 3D picture.
        var overlay = Ui.ScreenCanvas(scene, "Party Canvas", 0, root);
        refs.CameraEffectManager = overlay.Object.AddComponent<CameraEffectManager>();
        refs.PartyCanvas = overlay;

        var screens = Ui.ScreenCanvas(scene, "Screens Canvas", 10, root);
        var main = Ui.Group(screens.Transform, "MainStateMachine");
        refs.MainStateMachine = main.Object.AddComponent<MainStateMachine>();

        // The screen groups are inactive while they are filled, so their components have their
        // fields before they come to life.
        var gameplay = Ui.Group(main.Transform, "Gameplay", active: false);
        refs.GameplayState = gameplay.Object.AddComponent<GameplayState>();
        BuildHud(gameplay.Transform, refs);
        refs.GameManager.OpponentsIndicatorController = RankDisplayBuilder.Build(gameplay.Transform);
        refs.PauseButton = PauseOverlayBuilder.BuildHudButton(gameplay.Transform);

        var menu = Ui.Group(main.Transform, "Menu", active: false);
        var menuMachine = menu.Object.AddComponent<MenuStateMachine>();
        refs.MenuStateMachine = menuMachine;
        refs.MainStateMachine.GameplayState = refs.GameplayState;
        refs.MainStateMachine.MenuStateMachine = menuMachine;

        var start = Ui.Group(menu.Transform, "StartUI", active: false);
        // Stored before BuildStartScreen runs, which writes its tap button into it.
        refs.StartUI = start.Object.AddComponent<StartUI>();
        BuildStartScreen(start.Transform, refs);
        // An open panel lies over everything, the tutorial hands included.
        var panels = Ui.ScreenCanvas(scene, "Panels Canvas", 30, root);
        refs.GameManager.StartCurrency = EndScreenBuilder.BuildStartCounter(start.Transform, panels.Transform);

        var end = Ui.Group(menu.Transform, "EndUI", active: false);
        refs.EndUI = end.Object.AddComponent<EndUI>();
        EndScreenBuilder.Build(refs.EndUI, refs);
        menuMachine.StartUI = refs.StartUI;
        menuMachine.EndUI = refs.EndUI;

        // Keys and gamepad: Space, Enter or A start the race, continue or retry.
        var startScope = start.Object.AddComponent<FocusScope>();
        // Both candidates cover the same part of the screen, and the tutorial area starts
        // inactive, so the normal tap button is listed first.
        startScope.Preferred.Add(refs.StartUI.TapToStartButton);
        startScope.Preferred.Add(refs.TutorialStartArea);
        var endScope = end.Object.AddComponent<FocusScope>();
        // Read after EndScreenBuilder.Build has been given EndUI; taken any earlier, these buttons
        // could still be null.
        endScope.Preferred.Add(refs.EndUI.ContinueButton);
        endScope.Preferred.Add(refs.EndUI.RetryButton);

        var tutorial = Ui.ScreenCanvas(scene, "Tutorial Canvas", 20, root);
        // Takes the start area that BuildStartScreen made, so the tutorial canvas comes after the
        // start screen although it lies above it.
        refs.TutorialManager.anims = TutorialHands.Build(tutorial.Transform, refs.TutorialManager, refs.TutorialStartArea);

        // Above the tutorial's hands, so nothing covers the panel while it is open.
        // Above the settings panel too, which opens it with its VOLUMES button.
        var sound = Ui.ScreenCanvas(scene, "Sound Canvas", 60, root);
        // The opening button goes on the start screen and the panel on the higher canvas, so the
        // two have different parents.
        refs.SoundPanel = SoundPanelBuilder.Build(start.Transform, sound.Transform, new Vector2(180, -285), out refs.SoundButton);
        // Comes last, when the refs hold both the camera parts and the screens.
        CameraRigBuilder.Configure(refs, overlay);
    }

    private static void BuildHud(Transform parent, GameSceneRefs refs)
    {
        // The button's own label is empty; the R is a separate text, so it can have its own size.
        // Build later passes this button to the level content.
        refs.RestartButton = Ui.Button(parent, "Restart Button", "", Ui.TopLeft, new Vector2(110, -150), new Vector2(130, 130), Palette.Shade);
        Ui.Text(refs.RestartButton.Transform, "Restart Icon", "R", Ui.Center, Vector2.Zero, new Vector2(130, 130), 80f, Color.White);
        var caption = Ui.Text(parent, "Fever Caption", "", Ui.Top, new Vector2(0, -420), new Vector2(1000, 200), 130f, Palette.Sun);
        caption.Enabled = false;
        refs.GameManager.playerStateText = caption;

        // Over the lower middle of the race, clear of the hype captions at the top.
        var landing = Ui.Text(parent, "Landing Result", "", Ui.Center, new Vector2(0, -250), new Vector2(1000, 150), 96f, Color.White);
        // Only the text is disabled, not its object, so the LandingResultDisplay beside it stays
        // active and can show the caption.
        landing.Enabled = false;
        landing.Object.AddComponent<LandingResultDisplay>().Caption = landing;
    }

    /// <summary>
    /// Expects StartUI and the vibration manager in the refs, and leaves there the level text and
    /// buttons that later steps wire up.
    /// </summary>
    private static void BuildStartScreen(Transform parent, GameSceneRefs refs)
    {
        Ui.Text(parent, "Title", "BALLOON RELAY", Ui.Top, new Vector2(0, -420), new Vector2(1040, 200), 128f, Color.White);

        // A pill with the level number under the title.
        var pill = Ui.Panel(parent, "Level Pill", Ui.Top, new Vector2(0, -600), new Vector2(420, 130), Palette.Shade, cornerRadius: 65f);
        Ui.Text(pill.Transform, "Level Caption", "LEVEL", Ui.Center, new Vector2(-70, 0), new Vector2(240, 120), 72f, Color.White, outline: false);
        refs.LevelText = Ui.Text(pill.Transform, "Level Text", "1", Ui.Center, new Vector2(110, 0), new Vector2(160, 120), 84f, Palette.Sun, outline: false);

        // The whole lower screen is the tap area; the prompt pulses inside it.
        var tap = Ui.Button(parent, "TapToStart Button", "", Ui.Bottom, new Vector2(0, 600), new Vector2(1080, 1100), Color.Clear);
        var prompt = Ui.Text(tap.Transform, "Prompt", "TAP TO START", Ui.Center, new Vector2(0, -260), new Vector2(900, 160), 96f, Color.White);
        // Grows to 1.1 times its size in 0.6 seconds and shrinks back, so one pulse takes 1.2
        // seconds, repeating without end.
        prompt.Transform.TweenScale(1.1f, 0.6f).Repeat(-1, LoopMode.PingPong).Ease(Ease.InOutSine);
        refs.StartUI.TapToStartButton = tap;
        // Focus is drawn around the prompt, since a ring around the invisible 1080 by 1100 button
        // would frame much of the screen.
        tap.FocusFrame = prompt.Rect;

        // Stands in for the button while the first-time swipe hand is shown (the hand switches it).
        refs.TutorialStartArea = Ui.Button(parent, "Tutorial Start Area", "", Ui.Bottom, new Vector2(0, 600), new Vector2(1080, 1100), Color.Clear);
        // It has the same rectangle as the tap button, so both must change together; being off at
        // first, it does not compete for taps.
        refs.TutorialStartArea.Object.SetActive(false);

        var haptics = Ui.Button(parent, "Haptics Button", "", Ui.TopRight, new Vector2(-170, -120), new Vector2(280, 110), Palette.Shade);
        var on = Ui.Text(haptics.Transform, "On", "SHAKE ON", Ui.Center, Vector2.Zero, new Vector2(280, 110), 46f, Palette.Mint, outline: false);
        var off = Ui.Text(haptics.Transform, "Off", "SHAKE OFF", Ui.Center, Vector2.Zero, new Vector2(280, 110), 46f, Palette.Coral, outline: false);
        // Both labels fill the same spot and both are left on here; the vibration manager gets the
        // two objects so it can tell the states apart.
        refs.VibrationsManager.EnabledButton = on.Object;
        refs.VibrationsManager.DisabledButton = off.Object;
        // The manager is looked up at click time, not captured while the scene is being built.
        haptics.OnClick.AddListener(() => VibrationsManager.Instance.Toggle());
        refs.HapticsButton = haptics;
        refs.StartSettingsButton = Ui.Button(parent, "Settings Button", "SETTINGS", Ui.TopRight, new Vector2(-170, -245), new Vector2(280, 100), Palette.Shade, 48f);
    }
}
