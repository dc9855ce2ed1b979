using System.Numerics;
using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>
/// Every play, queue, skin and bone access of the game's figures goes through here: missing figures, records and
/// names do nothing (a figure that lacks a named animation, bone or skin logs it once), and each animation plays at
/// its own time scale.
/// </summary>
public static class SkeletalAnimSystem
{
    /// <summary>Mix of the empty animation that fades a track back to the setup pose.</summary>
    public const float c_EmptyAnimMix = 0.2f;

    static bool Valid(ISkeletonComponent? skeleton)
        => skeleton is EngineObject o && o.exists && skeleton.player.valid;

    static Animation? FindAnim(SkeletonPlayer player, string name)
    {
        var a = player.skeletonData!.FindAnimation(name);
        if (a is null) player.skeletonData.ReportMissing("animation", name);
        return a;
    }

    static Bone? FindBone(SkeletonPlayer player, string? boneName)
    {
        var b = player.skeleton!.FindBone(boneName);
        if (b is null) player.skeletonData!.ReportMissing("bone", boneName);
        return b;
    }

    static TrackEntry? Play(ISkeletonComponent? skeleton, SkeletalAnimRef? anim, int track, bool loop)
    {
        if (!Valid(skeleton) || anim is null || string.IsNullOrEmpty(anim.m_Name)) return null;
        var p = skeleton!.player;
        var a = FindAnim(p, anim.m_Name);
        if (a is null) return null;
        p.state!.ClearTrack(track);
        var entry = p.state.SetAnimation(track, a, loop);
        entry.timeScale = anim.m_TimeScale;
        return entry;
    }

    /// <summary>Clears the track and plays the animation on it at the record's time scale; none when anything is missing.</summary>
    public static TrackEntry? PlayAnim(WorldSkeleton? skeleton, SkeletalAnimRef? anim, int track, bool loop) => Play(skeleton, anim, track, loop);

    public static TrackEntry? PlayAnim(ScreenSkeleton? skeleton, SkeletalAnimRef? anim, int track, bool loop) => Play(skeleton, anim, track, loop);

    /// <summary>Appends the animation to the track after the delay, at the record's time scale; none when anything is missing.</summary>
    public static TrackEntry? QueueAnim(WorldSkeleton? skeleton, SkeletalAnimRef? anim, int track, bool loop, float delay)
    {
        if (!Valid(skeleton) || anim is null || string.IsNullOrEmpty(anim.m_Name)) return null;
        var p = skeleton!.player;
        var a = FindAnim(p, anim.m_Name);
        if (a is null) return null;
        var entry = p.state!.AddAnimation(track, a, loop, delay);
        entry.timeScale = anim.m_TimeScale;
        return entry;
    }

    /// <summary>Appends an empty animation mixing over 0.2 s after the delay: the track fades back to the setup pose.</summary>
    public static TrackEntry? QueueEmptyAnim(WorldSkeleton? skeleton, int track, float delay)
    {
        if (!Valid(skeleton)) return null;
        return skeleton!.player.state!.AddEmptyAnimation(track, c_EmptyAnimMix, delay);
    }

    public static void ClearTracks(WorldSkeleton? skeleton)
    {
        if (!Valid(skeleton)) return;
        skeleton!.player.state!.ClearTracks();
    }

    /// <summary>
    /// Clears every track and loops the animation alone on track 0: a hero back to running once a wave ends,
    /// whatever its spells and attacks had left on the other tracks.
    /// </summary>
    public static TrackEntry? LoopAlone(WorldSkeleton? skeleton, SkeletalAnimRef? anim)
    {
        ClearTracks(skeleton);
        return PlayAnim(skeleton, anim, 0, true);
    }

    /// <summary>Sets the skin by name, puts every slot in its setup pose and updates the figure without advancing time.</summary>
    public static void SetSkin(WorldSkeleton? skeleton, SkeletalSkinRef? skin)
    {
        if (!Valid(skeleton) || skin is null || string.IsNullOrEmpty(skin.m_Name)) return;
        var p = skeleton!.player;
        if (!p.skeleton!.SetSkin(skin.m_Name))
        {
            p.skeletonData!.ReportMissing("skin", skin.m_Name);
            return;
        }
        p.skeleton.SetSlotsToSetupPose();
        p.Update(0f);
    }

    /// <summary>The animation's duration divided by the record's time scale; 0 when anything is missing.</summary>
    public static float GetAnimLength(WorldSkeleton? skeleton, SkeletalAnimRef? anim)
    {
        if (!Valid(skeleton) || anim is null || string.IsNullOrEmpty(anim.m_Name)) return 0f;
        var a = FindAnim(skeleton!.player, anim.m_Name);
        if (a is null) return 0f;
        float length = a.duration / anim.m_TimeScale;
        return float.IsNaN(length) ? 0f : length;
    }

    /// <summary>The bone's position in skeleton space (z 0), or in the world through the figure's transform.</summary>
    public static Vector3 GetBonePosition(WorldSkeleton? skeleton, string bone, bool isWorld)
    {
        if (!Valid(skeleton)) return Vector3.Zero;
        var b = FindBone(skeleton!.player, bone);
        if (b is null) return Vector3.Zero;
        var p = new Vector3(b.worldX, b.worldY, 0f);
        return isWorld ? skeleton.transform.TransformPoint(p) : p;
    }

    /// <summary>The bone's rotation turned from its parent's space into the skeleton's, in degrees.</summary>
    public static float GetBoneRotation(WorldSkeleton? skeleton, string bone)
    {
        if (!Valid(skeleton)) return 0f;
        var b = FindBone(skeleton!.player, bone);
        return b is null ? 0f : b.LocalToWorldRotation(b.rotation);
    }

    /// <summary>(world rotation X, world rotation Y, 0) of the bone, in degrees.</summary>
    public static Vector3 GetWorldBoneRotation(WorldSkeleton? skeleton, string bone)
    {
        if (!Valid(skeleton)) return Vector3.Zero;
        var b = FindBone(skeleton!.player, bone);
        return b is null ? Vector3.Zero : new Vector3(b.worldRotationX, b.worldRotationY, 0f);
    }

    /// <summary>
    /// Puts the bone at a point of skeleton space (or of the world when isWorld) and recomputes the figure's bones.
    /// The point is written into the bone's local position through its parent, so it lands where asked.
    /// </summary>
    public static void SetBonePosition(WorldSkeleton? skeleton, string bone, bool isWorld, Vector3 point)
    {
        if (!Valid(skeleton)) return;
        var p = skeleton!.player;
        var b = FindBone(p, bone);
        if (b is null) return;
        if (isWorld) point = skeleton.transform.InverseTransformPoint(point);
        var local = b.WorldToParent(new Vector2(point.X, point.Y));
        b.x = local.X;
        b.y = local.Y;
        p.skeleton!.UpdateWorldTransform();
    }

    /// <summary>Puts another figure on a screen skeleton: no animation, the given skin, posed and redrawn.</summary>
    public static void SwapSkeleton(ScreenSkeleton? skeleton, SkeletonData? skeletonData, string? skinName)
    {
        if (skeleton is null || !skeleton.exists) return;
        var p = skeleton.player;
        p.state?.ClearTracks();
        p.skeleton?.SetToSetupPose();
        p.startingAnimation = "";
        p.startingLoop = false;
        p.initialSkinName = skinName ?? "";
        p.SetSkeletonData(skeletonData);
        p.MarkForRedraw();
        p.Update(0f);
    }
}
