using System.Numerics;
using Freewheel.Engine;
using Freewheel.Game.Art;

namespace Freewheel.Game.Scenes;

/// <summary>The pieces every riding scene lays out the same way: sun, straight road, its surface and the ground.</summary>
public static class SceneKit
{
    /// <summary>The daylight of the development scenes: soft blue fog from 60 m to 320 m and a warm sun.</summary>
    public static void Daylight()
    {
        RenderSettings.AmbientColor = new Color(0.45f, 0.48f, 0.55f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = new Color(0.78f, 0.86f, 0.94f);
        RenderSettings.FogStart = 60f;
        RenderSettings.FogEnd = 320f;
        Sun(new Color(1f, 0.96f, 0.88f), 50, -30);
    }

    public static GameObject Sun(Color color, float pitch, float yaw)
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = color;
        light.Intensity = 1.05f;
        sun.Transform.Rotation = Rotations.Euler(pitch, yaw, 0);
        return sun;
    }

    /// <summary>20 m road pieces from piece <paramref name="firstPiece"/> to <paramref name="length"/>.</summary>
    public static void Road(float length, float verge, int firstPiece, Transform? parent = null, RoadStyle? style = null)
    {
        var plain = ArtMaterials.Get(ArtMaterials.Plain);
        var piece = RoadArt.RoadPiece(style ?? RoadStyle.Default, 20f, 10f, 2, verge);
        var far = RoadArt.RoadPieceFar(style ?? RoadStyle.Default, 20f, 10f, 2, verge);
        for (int i = firstPiece; i < length / 20f; i++)
        {
            var r = new GameObject("Road " + i) { Layer = GameLayers.AsphaltLayer };
            if (parent != null) r.Transform.SetParent(parent, false);
            r.Transform.Position = new Vector3(0, 0, i * 20f);
            var mr = r.AddComponent<MeshRenderer>();
            mr.Mesh = piece;
            mr.FarMesh = far;
            mr.SharedMaterial = plain;
        }
    }

    /// <summary>One flat slab under the whole road for the wheels to stand on; its top is the road surface.</summary>
    public static void RoadSurface(float length, float extra)
    {
        var slab = new GameObject("Road Surface") { Layer = GameLayers.AsphaltLayer };
        var box = slab.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, -0.5f, length / 2f - 20f);
        box.Size = new Vector3(40f, 1f, length + extra);
    }

    /// <summary>A flat ground plane under the road; width and extra length in the plane primitive's scale units.</summary>
    public static GameObject Ground(float length, float width, float extra, Material material)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.25f, length / 2);
        ground.Transform.LocalScale = new Vector3(width, 1, length / 10f + extra);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = Mesh.Primitive(PrimitiveType.Plane);
        gr.SharedMaterial = material;
        return ground;
    }

    public static Material Grass => MaterialLibrary.GetOrCreate("Ground", () => new Material("Ground", ArtColors.Grass));
}
