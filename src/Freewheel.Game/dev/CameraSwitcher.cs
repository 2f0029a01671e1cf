using Freewheel.Engine;
using Freewheel.Game.Cameras;

namespace Freewheel.Game.Dev;

/// <summary>
/// Development aid: the number keys 1…9 and 0 pick one of up to ten camera objects; only the picked one is active.
/// Its name is shown in <see cref="label"/>, and the signs that face the camera are pointed at it.
/// </summary>
public class CameraSwitcher : Behaviour
{
    public GameObject[] cameras = Array.Empty<GameObject>();
    /// <summary>What the label shows for each camera; the object's name where missing.</summary>
    public string[] titles = Array.Empty<string>();
    public Text? label;
    public LookTowardsCamera[] facingSigns = Array.Empty<LookTowardsCamera>();
    public int startCamera;
    public int current = -1;

    public Camera? ActiveCamera =>
        current >= 0 && current < cameras.Length && EngineObject.Alive(cameras[current]) ? cameras[current].GetComponent<Camera>() : null;

    protected override void OnStart() => Select(startCamera);

    protected override void OnUpdate()
    {
        for (int i = 0; i < 9; i++)
            if (Input.GetKeyDown(Key.Digit1 + i)) Select(i);
        if (Input.GetKeyDown(Key.Digit0)) Select(9);
    }

    /// <summary>Makes camera <paramref name="index"/> the only active one; an index without a camera is ignored.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= cameras.Length || !EngineObject.Alive(cameras[index])) return;
        for (int i = 0; i < cameras.Length; i++)
            if (i != index && EngineObject.Alive(cameras[i])) cameras[i].SetActive(false);
        cameras[index].SetActive(true);
        current = index;

        if (EngineObject.Alive(label))
        {
            string title = index < titles.Length ? titles[index] : cameras[index].Name;
            label!.Value = $"{(index + 1) % 10}  {title}";
        }
        var cam = ActiveCamera;
        foreach (var sign in facingSigns)
            if (EngineObject.Alive(sign)) sign.Main_Camera = cam;
    }
}
