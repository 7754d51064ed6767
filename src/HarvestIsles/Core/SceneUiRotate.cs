using System.Numerics;
using HarvestIsles.Platform.Cameras;
using HarvestIsles.Platform.Scene;
using HarvestIsles.Platform.UI;

namespace HarvestIsles.Core;

/// <summary>On a canvas placed in the world (price panels, health bars): it always faces the screen.</summary>
public class SceneUiRotate : Component
{
    private Transform? _camera;

    protected override void OnStart()
    {
        Camera? main = Camera.Main;
        if (main == null) return;
        _camera = main.Transform;
        Canvas? canvas = GetComponent<Canvas>();
        if (canvas != null) canvas.WorldCamera = main;
    }

    protected override void OnLateUpdate()
    {
        if (_camera == null || _camera.SceneObject.IsDestroyed) return;
        // Forward along the camera's view, kept upright.
        Transform.LookAt(Transform.Position + _camera.Forward);
    }
}
