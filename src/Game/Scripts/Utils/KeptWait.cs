using System.Collections;
using Wendhold.Engine;

namespace Wendhold.Game;

/// <summary>
/// A routine kept to be started again: a call, a wait (a <see cref="WaitSeconds"/> or <see cref="WaitRealSeconds"/>,
/// whose seconds may be set before each start), then another call. It is kept with its sequence, so playing it again
/// makes nothing.
/// </summary>
public sealed class KeptWait<TWait> : IEnumerator where TWait : class
{
    readonly Action? m_First;
    readonly Action m_Then;
    public readonly TWait m_Wait;
    public Sequence? m_Sequence;
    // 0: not begun, 1: waiting, 2: over.
    int m_State;

    public KeptWait(TWait _Wait, Action _Then, Action? _First = null)
    {
        m_Wait = _Wait;
        m_Then = _Then;
        m_First = _First;
    }

    /// <summary>Whether it can be started again: never started, or its last run is over.</summary>
    public bool isFree => m_Sequence is not { isDone: false };

    /// <summary>A kept routine of the list that is free, or none.</summary>
    public static KeptWait<TWait>? FreeIn(List<KeptWait<TWait>> _Kept)
    {
        for (int i = 0; i < _Kept.Count; i++)
            if (_Kept[i].isFree) return _Kept[i];
        return null;
    }

    public KeptWait<TWait> Begin()
    {
        m_State = 0;
        return this;
    }

    public object? Current => m_State == 1 ? m_Wait : null;
    public void Reset() => m_State = 0;

    public bool MoveNext()
    {
        switch (m_State)
        {
            case 0:
                m_First?.Invoke();
                m_State = 1;
                return true;
            case 1:
                m_State = 2;
                m_Then();
                return false;
            default:
                return false;
        }
    }
}
