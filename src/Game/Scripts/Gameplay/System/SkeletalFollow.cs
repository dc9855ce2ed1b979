using Wendhold.Engine;
using Wendhold.Engine.Animation;

namespace Wendhold.Game;

/// <summary>Pins its object to a bone of a figure, after the frame's animations, turning with it.</summary>
public sealed class SkeletalFollow : Behaviour
{
    public WorldSkeleton? m_Skeleton;
    public string m_BoneName = "";

    protected override void OnLateUpdate()
    {
        var sk = m_Skeleton;
        if (sk is null || !sk.exists || !sk.player.valid) return;
        var bone = sk.player.skeleton!.FindBone(m_BoneName);
        if (bone is null)
        {
            sk.player.skeletonData!.ReportMissing("bone", m_BoneName);
            return;
        }
        transform.position = SkeletalAnimSystem.GetBonePosition(sk, m_BoneName, true);
        float r = bone.worldRotationX;
        // A mirrored follower turns the other way so it looks along the mirrored bone.
        if (transform.lossyScale.X < 0f) r = -r;
        transform.rotation = r;
    }
}
