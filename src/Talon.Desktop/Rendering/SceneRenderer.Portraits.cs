/*
 * Draws the model portraits queued in the render registry, each into a temporary target whose
 * pixels are read back into the portrait's sprite. DrawPortrait borrows the lit shader and
 * _material that the scene uses and overwrites their camera, light, fog and shadow state. Run
 * therefore calls DrawPendingPortraits before SetFrameUniforms, which sends the frame's own values
 * again. Without a live camera Run returns earlier and the queue waits.
 */
using System.Numerics;
using Raylib_cs;
using Talon.Engine.Core;
using Talon.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using Transform = Talon.Engine.Core.Transform;

namespace Talon.Desktop.Rendering;

/// <summary>The portraits of models for the interface: each drawn once, with the lit shader, into its sprite.</summary>
public sealed unsafe partial class SceneRenderer
{
    private readonly List<MeshRenderer> _portraitParts = new(64);

    /// <summary>Portraits drawn so far.</summary>
    public int PortraitsDrawn { get; private set; }

    // A studio light for portraits: warm from the upper left and in front, a cool fill from the sky, no fog, no shadow.
    private void DrawPendingPortraits(RenderRegistry registry)
    {
        var pending = registry.PendingPortraits;
        if (pending.Count == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        for (var i = 0; i < pending.Count; i++)
        {
            var portrait = pending[i];
            if (!portrait.IsDrawn && !portrait.Subject.IsDestroyed)
            {
                DrawPortrait(portrait);
            }
        }

        // Skipped entries go too, so a portrait whose subject was destroyed is not tried again.
        pending.Clear();
        _applied = default;
    }

    private void DrawPortrait(ModelPortrait portrait)
    {
        var sprite = portrait.Sprite;
        var root = portrait.Subject.Transform.LocalToWorld;
        // Eye and target are given in the subject's own space, so the framing holds wherever the
        // model stands or faces.
        var eye = Vector3.Transform(portrait.Eye, root);
        var target = Vector3.Transform(portrait.Target, root);
        var view = Matrix4x4.CreateLookAtLeftHanded(eye, target, Vector3.UnitY);
        var projection = Camera.Perspective(portrait.FieldOfView, sprite.Width / (float)sprite.Height, 0.02f, 50f);
        var forward = Vector3.Normalize(target - eye);
        // The eye must not be straight above or below the target, as the cross product would then
        // be zero and have no direction.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        // Built from the view's axes so the light keeps its side of the picture: looking along +Z
        // it is (-0.55, 0.75, -0.6) before normalising.
        var toLight = Vector3.Normalize(-right * 0.55f + Vector3.UnitY * 0.75f - forward * 0.6f);

        SetInt(_lit, _at.ShadowOn, 0);
        SetInt(_lit, _at.DrawSky, 0);
        _material.Maps[1].Texture = default;
        SetMatrix(_lit, _at.ViewProj, view * projection);
        SetFloat(_lit, _at.Time, 0f);
        SetVec3(_lit, _at.SunDir, -toLight);
        SetVec3(_lit, _at.SunColor, new Vector3(1.05f, 0.98f, 0.9f));
        SetVec3(_lit, _at.AmbientSky, new Vector3(0.42f, 0.46f, 0.52f));
        SetVec3(_lit, _at.AmbientGround, new Vector3(0.26f, 0.24f, 0.22f));
        SetVec2(_lit, _at.FogRange, new Vector2(1e6f, 2e6f));
        SetVec3(_lit, _at.CameraPos, eye);
        // The default is not Valid, so the first part drawn sends all its surface settings instead
        // of trusting an earlier draw's.
        _applied = default;

        var target2 = Raylib.LoadRenderTexture(sprite.Width, sprite.Height);
        try
        {
            Raylib.BeginTextureMode(target2);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            _portraitParts.Clear();
            portrait.Subject.GetComponentsInChildren(_portraitParts, includeInactive: true);
            for (var i = 0; i < _portraitParts.Count; i++)
            {
                var r = _portraitParts[i];
                if (r.Mesh != null && r.Enabled && Shown(r.GameObject.Transform, portrait.Subject.Transform))
                {
                    // UpToTier clamps this to the last tier, so a tiered mesh is drawn whole
                    // whatever the quality setting.
                    Draw(r, r.Mesh, r.Transform.LocalToWorld, int.MaxValue);
                }
            }

            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            Rlgl.DisableDepthTest();

            var image = Raylib.LoadImageFromTexture(target2.Texture);
            try
            {
                // Render targets are stored bottom row first.
                Raylib.ImageFlipVertical(&image);
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                // The conversion above gives 4 bytes a pixel, 16384 for a 64 by 64 sprite; Pixels
                // must not be longer than that, or the read would run past the image.
                new ReadOnlySpan<byte>(image.Data, sprite.Pixels.Length).CopyTo(sprite.Pixels);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target2);
        }

        portrait.MarkDrawn();
        PortraitsDrawn++;
    }

    // A part is in the picture when it and every parent up to the subject is active (glasses not worn are not).
    private static bool Shown(Transform part, Transform subject)
    {
        // The walk stops before the subject itself, so a model that is switched off can still have
        // its portrait drawn.
        for (var t = part; t != null && t != subject; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }
}
