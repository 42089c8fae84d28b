using Game.Framework;

namespace Game.Input;

/// <summary>Hands out finger ids so that each control knows which touch is its own.</summary>
public class TouchManager : Singleton<TouchManager>
{
    public List<MultiPlatformTouch> useTouchList = new();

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
