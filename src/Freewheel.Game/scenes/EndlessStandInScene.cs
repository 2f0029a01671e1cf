using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Level;
using Freewheel.Game.Scenes.Level;

namespace Freewheel.Game.Scenes;

/// <summary>
/// What the endless build entries load until the endless scenes are built: the road in daylight and a card that
/// says so, with the way back to the menu.
/// </summary>
public static class EndlessStandInScene
{
    public static void Build(Scene scene)
    {
        SceneKit.Daylight();
        var cam = new GameObject("Main Camera") { Tag = GameLayers.MainCamera };
        cam.AddComponent<Camera>().FarClip = 400f;
        cam.Transform.Position = new Vector3(0f, 2.2f, -6f);
        cam.Transform.LookAt(new Vector3(0f, 1f, 20f));
        SceneKit.Road(200f, 14f, -1);
        SceneKit.Ground(200f, 80f, 20f, SceneKit.Grass);

        var canvas = new GameObject("Canvas", ui: true);
        canvas.AddComponent<Canvas>();
        canvas.RectTransform!.Stretch();
        var home = canvas.AddComponent<GoHome>();
        var card = UiKit.Box("Card", canvas.Transform, MenuKit.Centre, new Vector2(640, 300), Vector2.Zero, MenuKit.Card);
        UiKit.Label("Title", card.Transform, scene.Name.ToUpperInvariant(), 40, MenuKit.Top, new Vector2(600, 60), new Vector2(0, -30), color: MenuKit.Accent, bold: true);
        UiKit.Label("Text", card.Transform, "This endless road is still being paved.\nPick a level in the meantime.", 26, MenuKit.Centre,
            new Vector2(600, 90), new Vector2(0, 10));
        UiKit.Button("Menu", card.Transform, "MENU", MenuKit.Bottom, new Vector2(240, 64), new Vector2(0, 30), MenuKit.Primary)
            .Bind(home, nameof(GoHome.Menu));
    }

    /// <summary>The stand-in's one button, and Escape: back to the menu.</summary>
    internal sealed class GoHome : Behaviour
    {
        protected internal override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Escape)) Menu();
        }

        public void Menu() => SceneManager.LoadSceneAsync(0);
    }
}
