using System.Numerics;

namespace Engine;

public enum CameraClearFlags
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox,
    SolidColor,
    Depth,
    Nothing,
}

/// <summary>
/// A view of the world. Screen points have their origin at the bottom left, y up, z the distance in front of the
/// camera in world units; viewport points run 0..1 over the camera's rectangle. The camera looks along its
/// transform's +z with +x to the right of the picture.
/// </summary>
public sealed class Camera : Behaviour, IRegistered
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    /// <summary>Cameras draw in increasing depth order; a later one draws over an earlier one.</summary>
    public float depth;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    public bool orthographic;

    /// <summary>Half the height of the view in world units, for an orthographic camera.</summary>
    public float orthographicSize = 5f;

    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;

    /// <summary>Draw into this texture instead of the window (mirrors, in-world screens).</summary>
    public RenderTexture? targetTexture;

    /// <summary>The part of the target this camera draws into, 0..1 each way.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>Whether this camera shows directional shadows (when the quality level has them).</summary>
    public bool renderShadows = true;

    /// <summary>The post-processing switch of the original pipeline; this engine has no such pass, so it is only kept.</summary>
    public bool renderPostProcessing;

    public bool allowHDR;
    public bool allowMSAA = true;

    int IRegistered.registryIndex { get; set; } = -1;


    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in RenderWorld.cameras.Items)
                if (c.CompareTag("MainCamera") && (best is null || c.creationIndex < best.creationIndex)) best = c;
            return best;
        }
    }

    public static Camera[] allCameras => RenderWorld.cameras.Items.OrderBy(c => c.depth).ToArray();
    public static int allCamerasCount => RenderWorld.cameras.Count;

    public override void OnEnable() => RenderWorld.cameras.Add(this);
    public override void OnDisable() => RenderWorld.cameras.Remove(this);

    /// <summary>The camera's rectangle on its target, in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            float w = targetTexture is not null ? targetTexture.width : Screen.width;
            float h = targetTexture is not null ? targetTexture.height : Screen.height;
            return new Rect(rect.x * w, rect.y * h, rect.width * w, rect.height * h);
        }
    }

    public int pixelWidth => Math.Max(1, (int)MathF.Round(pixelRect.width));
    public int pixelHeight => Math.Max(1, (int)MathF.Round(pixelRect.height));
    public float aspect => (float)pixelWidth / pixelHeight;

    // ---- conversions

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var local = ToLocal(position);
        Vector2 ndc = LocalToNdc(local);
        return new Vector3((ndc.X + 1f) * 0.5f, (ndc.Y + 1f) * 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 local;
        if (orthographic) local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            local = new Vector3(nx * t * aspect * z, ny * t * z, z);
        }
        return transform.position + transform.rotation * local;
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3((position.X - r.x) / r.width, (position.Y - r.y) / r.height, position.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, position.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>The ray from the near plane through a viewport point, away from the camera.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        var dir = orthographic ? transform.forward : origin - transform.position;
        return new Ray(origin, dir);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));
    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    // ---- matrices (System.Numerics row vectors: p * M)

    /// <summary>World to the graphics card's eye space, which looks down −z: the one place the z axis is mirrored.</summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            Matrix4x4.Invert(worldToCameraMatrix, out var inv);
            return inv;
        }
    }

    /// <summary>Eye space to clip space as the graphics card wants it (depth −1..1).</summary>
    public Matrix4x4 projectionMatrix => Projection(aspect);

    internal Matrix4x4 Projection(float aspectRatio)
    {
        float n = MathF.Max(nearClipPlane, 1e-4f);
        float f = MathF.Max(farClipPlane, n + 1e-3f);
        if (orthographic)
        {
            float t = MathF.Max(orthographicSize, 1e-4f), r = t * aspectRatio;
            return new Matrix4x4(
                1f / r, 0, 0, 0,
                0, 1f / t, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float fy = 1f / MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            fy / aspectRatio, 0, 0, 0,
            0, fy, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2f * f * n / (n - f), 0);
    }

    /// <summary>World straight to clip space, for the draw pass.</summary>
    internal Matrix4x4 ViewProjection(float aspectRatio) => worldToCameraMatrix * Projection(aspectRatio);

    private Vector3 ToLocal(Vector3 world) => Quaternion.Inverse(transform.rotation) * (world - transform.position);

    private Vector2 LocalToNdc(Vector3 local)
    {
        if (orthographic) return new Vector2(local.X / (orthographicSize * aspect), local.Y / orthographicSize);
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = MathF.Abs(local.Z) < 1e-6f ? (local.Z < 0 ? -1e-6f : 1e-6f) : local.Z;
        return new Vector2(local.X / (t * aspect * z), local.Y / (t * z));
    }
}
