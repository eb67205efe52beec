using Engine;

namespace Scenery;

/// <summary>A tester's aid: keys 1, 2 and 3 play the Idle, Run and Die states of the figure's state machine.</summary>
public class AnimationList : Behaviour
{
    private static readonly (Key Key, string State)[] _keys =
    {
        (Key.D1, "Idle"),
        (Key.D2, "Run"),
        (Key.D3, "Die"),
    };

    private Animator? animator;

    protected override void OnUpdate()
    {
        animator ??= GetComponent<Animator>();
        if (animator == null) return;
        foreach (var (key, state) in _keys)
            if (Input.KeyDown(key)) animator.Play(state);
    }
}
