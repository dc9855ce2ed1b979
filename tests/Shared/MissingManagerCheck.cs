using System.Reflection;
using Wendhold.Engine;
using Xunit.Sdk;

namespace Wendhold.Tests;

/// <summary>
/// Fails every test during which a scene looked up a manager or screen it neither has nor declared left out: the
/// lookup's error line "There is no manager of this type in this scene : X", or a hook or handler that failed on a
/// null reference, which is how the caller of a missing manager fails once its name was given. Set on a test assembly;
/// a test about exactly that is marked <see cref="ExpectsMissingManagerAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FailOnMissingManagerAttribute : BeforeAfterTestAttribute
{
    public const string Report = "There is no manager of this type in this scene : ";

    static readonly object s_Gate = new();
    // Every fault line of the process, in order; a test reads those written from its start on (tests of other
    // collections may run beside it, so nothing is cleared).
    static readonly List<string> s_Lines = new();
    static readonly Dictionary<MethodInfo, int> s_StartOf = new();
    static bool s_Installed;

    public override void Before(MethodInfo methodUnderTest)
    {
        lock (s_Gate)
        {
            if (!s_Installed)
            {
                Log.AddSink(Collect);
                s_Installed = true;
            }
            s_StartOf[methodUnderTest] = s_Lines.Count;
        }
    }

    public override void After(MethodInfo methodUnderTest)
    {
        string[] lines;
        lock (s_Gate)
        {
            int start = s_StartOf.Remove(methodUnderTest, out int from) ? from : s_Lines.Count;
            lines = s_Lines.GetRange(start, s_Lines.Count - start).ToArray();
        }
        if (lines.Length == 0 || methodUnderTest.GetCustomAttribute<ExpectsMissingManagerAttribute>() is not null) return;
        throw new XunitException("The scene missed a manager it neither has nor declared left out (SceneManagers.LeaveOut):\n  "
            + string.Join("\n  ", lines));
    }

    /// <summary>Whether a line of a log or of a program's output is one this check fails on.</summary>
    public static bool IsFault(string line) => line.Contains(Report, StringComparison.Ordinal) || line.Contains(nameof(NullReferenceException), StringComparison.Ordinal);

    static void Collect(LogLevel level, string text)
    {
        if (level != LogLevel.Error || !IsFault(text)) return;
        lock (s_Gate) s_Lines.Add(text);
    }
}

/// <summary>The test looks up a missing manager on purpose and checks what that logs itself.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ExpectsMissingManagerAttribute : Attribute { }
