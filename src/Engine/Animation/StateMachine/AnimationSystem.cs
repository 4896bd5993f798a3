/*
 * Runs the scene's registered animators each frame from a snapshot, so callbacks may change the
 * registration list mid-pass. A failing animator is reported to the scene and the rest still run.
 */
namespace QX.Engine;

/// <summary>The scene's animation phase: evaluates every enabled animator once per frame.</summary>
public sealed class AnimationSystem : ISceneSystem
{
    private readonly List<Animator> _animators = [];
    private Animator[] _frame = new Animator[16];

    public int SystemOrder => 0;
    public int AnimatorCount => _animators.Count;

    internal void Register(Animator a)
    {
        // Registering twice has no effect, so an animator is evaluated once per frame.
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Unregister(Animator a) => _animators.Remove(a);

    public void Animate(Scene scene, float dt)
    {
        ArgumentNullException.ThrowIfNull(scene);
        int n = _animators.Count;
        if (n == 0) return;
        if (_frame.Length < n) _frame = new Animator[Math.Max(n, _frame.Length * 2)];
        _animators.CopyTo(_frame); // events may enable or disable animators
        float unscaled = scene.Time.UnscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var a = _frame[i];
            // Emptied so the reused buffer does not keep a removed animator alive.
            _frame[i] = null!;
            // Checked at its turn, so one disabled earlier in this pass is skipped.
            if (!a.IsActiveAndEnabled) continue;
            try { a.Evaluate(dt, unscaled); }
            catch (Exception ex) when (ex is not OutOfMemoryException) { scene.ReportFailure(a, "Animate", ex); }
        }
    }
}
