using System.Numerics;
using Ringfire.Engine.Rendering;

namespace Ringfire.Dev.Previews;

/// <summary>The key light at the play scene's angle and a main camera, as every preview scene sets them up.</summary>
internal static class PreviewStage
{
    public static Camera LightAndCamera(float lightIntensity = 1.05f)
    {
        var light = new GameObject("Light");
        light.Transform.Rotation = Mathf.Euler(55f, -35f, 0f);
        light.AddComponent<Light>().Intensity = lightIntensity;
        return new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
    }

    /// <summary>Light and a camera at <paramref name="position"/> looking at <paramref name="target"/>.</summary>
    public static Camera LightAndCamera(Vector3 position, Vector3 target, float fieldOfView, Color clear, float lightIntensity = 1.05f)
    {
        var cam = LightAndCamera(lightIntensity);
        cam.Transform.Position = position;
        cam.Transform.LookAt(target);
        cam.FieldOfView = fieldOfView;
        cam.ClearColor = clear;
        return cam;
    }
}
