/*
 * Turns calls such as Run, Idle and Dance into animator states and particle effects, while the
 * jump is driven from here. Each frame CheckJump compares the navigation agent's off-mesh link
 * with the jump field and tells the animator only when that field changes. The agent is looked up
 * on first use and then kept. Without an agent the placement calls and the jump check do nothing.
 */
using System.Numerics;
using Engine;

namespace Race;

/// <summary>
/// Carries out what the road decides for one figure: run, idle, dance, effects, and the jump over steep steps.
/// </summary>
public class StickmanScript : Behaviour
{
    public Animator? animator;
    public ParticleEffect? runParticle;
    public ParticleEffect? speedParticle;
    public SceneObject? objFeverCollider;
    public ParticleEffect? psFire;
    private bool jump;

    private NavAgent? _agent;

    /// <summary>The figure's navigation agent.</summary>
    public NavAgent? Agent => _agent ??= GetComponent<NavAgent>();

    /// <summary>The figure is playing its jump.</summary>
    public bool Jumping => jump;

    public void SetAgentEnabled(bool on)
    {
        if (Agent is { } ag) ag.Enabled = on;
    }

    public void PlaceAgent(Vector3 at)
    {
        if (Agent is { } ag) ag.NextPosition = at;
    }

    /// <summary>Gives the body and the running dust the road's figure colour.</summary>
    public void SetMaterial(Material mat)
    {
        var t = Transform;
        // Both parts are found by position: the body is the second child of the second child, the
        // dust is the first child. Reordering the figure's children breaks the recolouring; a
        // missing child is skipped.
        if (t.ChildCount > 1 && t.GetChild(1).ChildCount > 1
            && t.GetChild(1).GetChild(1).SceneObject.GetComponent<Renderer>() is { } body)
            body.SetOnlyMaterial(mat);
        if (t.ChildCount > 0 && t.GetChild(0).SceneObject.GetComponent<ParticleEffect>() is { } dust)
            dust.Material = mat;
    }

    protected override void OnUpdate() => CheckJump();

    public void AnimationRun(bool run)
    {
        if (run) Run();
        else Idle();
    }

    public void Run()
    {
        animator?.Play("Run");
        ParticleRun();
        // Starts the effect only when it is not playing, so calling Run repeatedly does not start
        // it again.
        if (speedParticle != null && !speedParticle.IsPlaying) speedParticle.Play();
    }

    public void Idle()
    {
        // Returns before the effects are touched, so with a missing or inactive animator they keep
        // their state; Run, by contrast, starts them even without an animator.
        if (animator == null || !animator.IsActiveAndEnabled) return;
        animator.Play("Idle");
        ParticleRunStop();
        if (speedParticle != null && speedParticle.IsPlaying) speedParticle.Stop();
    }

    public void ParticleRun()
    {
        if (runParticle != null && !runParticle.IsPlaying) runParticle.Play();
    }

    public void ParticleRunStop()
    {
        if (runParticle != null && runParticle.IsPlaying) runParticle.Stop();
    }

    public void Dance()
    {
        if (animator == null) return;
        // The upper bound is exclusive, giving 0 to 4. The number is set before Play so it is in
        // place when the state begins.
        animator.SetInteger("dance", Rand.Range(0, 5));
        animator.Play("Dance");
    }

    /// <summary>
    /// The parameter hides the field of the same name: this only informs the animator, and callers
    /// must set the field themselves.
    /// </summary>
    public void Jump(bool jump) => animator?.SetBool("jump", jump);

    public void CheckJump()
    {
        var ag = Agent;
        if (ag == null) return;
        if (!jump)
        {
            if (ag.IsOnOffMeshLink)
            {
                jump = true;
                Jump(true);
            }
            // A jump begun just above falls through to the end tests below in the same frame.
            if (!jump) return;
        }
        if (Vector3.Distance(Transform.Position, ag.CurrentOffMeshLinkData.EndPos) >= 2f)
        {
            jump = false;
            Jump(false);
        }
        // Testing jump again avoids a second Jump(false) when the block above has already ended
        // it.
        if (jump && !ag.IsOnOffMeshLink)
        {
            jump = false;
            Jump(false);
        }
    }
}
