namespace Wendhold.Game;

/// <summary>An animation of a figure by name, with the speed it plays at.</summary>
[Serializable]
public sealed class SkeletalAnimRef
{
    public string m_Name = "";
    public float m_TimeScale = 1f;

    public SkeletalAnimRef() { }
    public SkeletalAnimRef(string name, float timeScale = 1f)
    {
        m_Name = name;
        m_TimeScale = timeScale;
    }

    public override string ToString() => m_Name;
}

/// <summary>A skin of a figure by name.</summary>
[Serializable]
public sealed class SkeletalSkinRef
{
    public string m_Name = "";

    public SkeletalSkinRef() { }
    public SkeletalSkinRef(string name) => m_Name = name;

    public override string ToString() => m_Name;
}

/// <summary>Animations played one after another.</summary>
[Serializable]
public sealed class SkeletalSequence
{
    public List<SkeletalAnimRef> m_Animations = new();
}

/// <summary>The figures of the content folder, read and checked once at start-up.</summary>
public static class FigureContent
{
    /// <summary>Reads every figure; broken content stops the start with the first problem, naming the file and field.</summary>
    public static void Load()
    {
        var errors = Wendhold.Engine.Animation.FigureLibrary.Validate();
        if (errors.Count > 0) throw new InvalidDataException("figures/" + errors[0]);
    }
}
