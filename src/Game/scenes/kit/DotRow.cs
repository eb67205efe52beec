using System.Numerics;
using Engine;

namespace Game.Scenes;

/// <summary>Lines its children up in a centred row whenever their number changes (the stage dots arrive one row at a time).</summary>
internal sealed class DotRow : Behaviour
{
    public float spacing = 64f;
    private int _placed = -1;

    protected override void OnLateUpdate()
    {
        int n = Transform.ChildCount;
        if (n == _placed) return;
        _placed = n;
        for (int i = 0; i < n; i++)
            Transform.GetChild(i).LocalPosition = new Vector3((i - (n - 1) * 0.5f) * spacing, 0f, 0f);
    }
}
