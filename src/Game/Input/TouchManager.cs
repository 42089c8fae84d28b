using Game.Framework;

namespace Game.Input;

/// <summary>Hands out finger ids so that each control knows which touch is its own.</summary>
public class TouchManager : Singleton<TouchManager>
{
    public List<MultiPlatformTouch> useTouchList = new();

    /// <summary>
    /// The finger of a press whose pointer is known (a touch id ≥ 0): that touch's own id when it
    /// is among the current touches; otherwise, and for the mouse, <see cref="GetFinger()"/>.
    /// </summary>
    /// <remarks>
    /// The guess of <see cref="GetFinger()"/> (the last untaken touch) picks the wrong finger when
    /// a second finger is down as the control is pressed, and the control then follows, or loses,
    /// the other finger.
    /// </remarks>
    public MultiPlatformTouch GetFinger(int pointerId)
    {
        if (pointerId >= 0)
        {
            foreach (var t in Runtime.Host.Input.Touches)
            {
                if (t.FingerId == pointerId)
                {
                    var touch = new MultiPlatformTouch(pointerId);
                    useTouchList.Add(touch);
                    return touch;
                }
            }
        }
        return GetFinger();
    }

    public MultiPlatformTouch GetFinger()
    {
        var touches = Runtime.Host.Input.Touches;
        Runtime.Log.Info("Input.touchCount:   " + touches.Count);
        var result = 0;
        if (touches.Count != 1)
        {
            foreach (var t in touches)
            {
                if (!IsUsed(t.FingerId))
                {
                    result = t.FingerId;
                }
            }
        }
        var touch = new MultiPlatformTouch(result);
        useTouchList.Add(touch);
        return touch;
    }

    public void RemoveFinger(MultiPlatformTouch touch)
    {
        for (var i = 0; i < useTouchList.Count; i++)
        {
            if (useTouchList[i]._fingerID == touch._fingerID)
            {
                useTouchList.RemoveAt(i);
                return;
            }
        }
    }

    private bool IsUsed(int fingerId)
    {
        foreach (var t in useTouchList)
        {
            if (t._fingerID == fingerId)
            {
                return true;
            }
        }
        return false;
    }
}
