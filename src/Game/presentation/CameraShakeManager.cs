using System.Numerics;
using Engine.Hosting;
using Engine.Logging;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace Game;

/// <summary>
/// Runs the camera shakes of the main camera and draws their combined offset through the camera's
/// view matrix, leaving the camera's own transform to the framing. When the last shake ends the
/// camera draws from its own pose again.
/// </summary>
public class CameraShakeManager : Behaviour
{
    static CameraShakeManager? m_instance;

    /// <summary>The manager on the main camera, or null.</summary>
    public static CameraShakeManager? Instance => m_instance;

    readonly List<CameraShake> m_activeShakes = [];
    Camera? camera;

    /// <summary>The shakes running, in the order they started.</summary>
    public IReadOnlyList<CameraShake> ActiveShakes => m_activeShakes;

    static CameraShakeManager() => EngineHost.ShuttingDown += () => m_instance = null;

    protected override void OnCreated()
    {
        m_instance = this;
        camera = GetComponent<Camera>();
    }

    protected override void OnDisabled() => camera?.ResetViewMatrix();

    protected override void OnDestroyed()
    {
        camera?.ResetViewMatrix();
        if (m_instance == this) m_instance = null;
    }

    /// <summary>
    /// Starts the shake of the template at <paramref name="path"/> (e.g. "Camera Shakes/Impact") under the
    /// manager's object and returns it; null, with no shake, when the template is missing or has no shake.
    /// </summary>
    public CameraShake? Play(string path)
    {
        var obj = Templates.Instantiate(path, Transform);
        if (obj == null) return null;
        var shake = obj.GetComponent<CameraShake>();
        if (shake == null)
        {
            Log.Warning(Object.Name, $"the shake template '{path}' has no camera shake on its root; no shake");
            SceneObject.Destroy(obj);
            return null;
        }
        m_activeShakes.Add(shake);
        return shake;
    }

    /// <summary>Ends a shake (see <see cref="CameraShake.Finish"/>); nothing for none.</summary>
    public void Stop(CameraShake? shake, bool immediate)
    {
        if (shake == null) return;
        shake.Finish(immediate);
    }

    /// <summary>Ends every running shake.</summary>
    public void StopAll(bool immediate)
    {
        for (int i = 0; i < m_activeShakes.Count; i++) Stop(m_activeShakes[i], immediate);
    }

    protected override void OnLateFrame()
    {
        if (camera == null || camera.IsDestroyed) camera = GetComponent<Camera>();
        if (m_activeShakes.Count == 0) return;
        // Offsets compose in the camera's frame: the latest shake nearest the eye.
        var m = Matrix4x4.Identity;
        for (int i = m_activeShakes.Count - 1; i >= 0; i--)
        {
            var shake = m_activeShakes[i];
            if (shake.IsDestroyed)
            {
                m_activeShakes.RemoveAt(i);
                camera?.ResetViewMatrix();
                continue;
            }
            m = shake.ComputeMatrix() * m;
            if (shake.IsDone)
            {
                m_activeShakes.RemoveAt(i);
                SceneObject.Destroy(shake.Object);
                camera?.ResetViewMatrix();
            }
        }
        if (m_activeShakes.Count > 0 && camera != null)
            camera.ViewMatrixOverride = camera.EngineViewMatrix * m;
    }
}
