/*
 * Every enable runs Init, which hides all elements and then either shows them at once or starts a
 * delayed chain. In the chain, QueueNext schedules ActivateElement on real time, and
 * ActivateElement shows the group at currentIndex, advances the index and queues itself again. The
 * chain ends when the index reaches the group count.
 */
using Engine;

namespace Corekit;

/// <summary>Reveals groups of elements one after another (or all at once), each time it is enabled.</summary>
public class AnimationPopupList : Behaviour
{
    /// <summary>The elements of one group, shown together.</summary>
    public sealed class Child
    {
        public List<SceneObject?>? childElement = new();
    }

    public sealed class Parent
    {
        public List<Child>? childList = new();
    }

    public Parent? parentList = new();
    public int currentIndex;
    private Action? _step;

    protected override void OnEnable() => Init();

    protected override void OnDisable() => DisableAllChildren();

    public void Init()
    {
        DisableAllChildren();
        currentIndex = 0;
        if (Config.AnimationSettings.animationPopupListActive) QueueNext();
        else ActivateAll();
    }

    public void DisableAllChildren()
    {
        if (parentList?.childList == null) return;
        foreach (var group in parentList.childList)
        {
            if (group?.childElement == null) continue;
            foreach (var obj in group.childElement) obj?.SetActive(false);
        }
    }

    public void ActivateAll()
    {
        if (parentList?.childList == null) return;
        foreach (var group in parentList.childList) Show(group);
    }

    /// <summary>
    /// Even the first group waits one popupListSpeed delay. The delegate is kept in _step, so
    /// repeated queueing creates it once.
    /// </summary>
    public void QueueNext() => InvokeRealtime(_step ??= ActivateElement, Config.AnimationSettings.popupListSpeed);

    public void ActivateElement()
    {
        // Three groups take four calls: the last finds index 3 equal to the count and returns
        // without queueing another.
        if (parentList?.childList == null || currentIndex >= parentList.childList.Count) return;
        var group = parentList.childList[currentIndex];
        currentIndex++;
        Show(group);
        QueueNext();
    }

    private static void Show(Child? group)
    {
        if (group?.childElement == null)
        {
            Log.Warning("CK: AnimationPopupList - a group has no element list");
            return;
        }
        foreach (var obj in group.childElement)
        {
            if (obj == null) Log.Warning("CK: AnimationPopupList - scene object is null");
            else obj.SetActive(true);
        }
    }
}
