/*
 * Latches a trigger volume on and off by tag: enter and stay events share one path that acts only
 * while off, exit acts only while on, and each change fires its callback once.
 */
using QX.Engine;

namespace OmbrixSDKSlim;

/// <summary>
/// A trigger volume that switches on when the first object with one of the checked tags enters it and off when the
/// first such object leaves.
/// </summary>
public class TriggerCheckBase : Component
{
    /// <summary>
    /// Indexed by the tag's numeric value, so eTags must number its members 0, 1, 2… without gaps.
    /// </summary>
    private static readonly string[] s_TagNames = Enum.GetNames<eTags>();

    public eTags[] TagsToCheck = [];
    public bool IsActive;
    public Action? OnIsActive;
    public Action? OnIsNotActive;
    public List<SceneObject> ObjectsInsideTrigger = [];

    protected override void OnTriggerEnter(Collider other) => entered(other);

    /// <summary>
    /// Switches the volume back on when a checked object is still inside after another one's exit
    /// or a Reset.
    /// </summary>
    protected override void OnTriggerStay(Collider other) => entered(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsActive || !isChecked(other.SceneObject)) return;
        IsActive = false;
        ObjectsInsideTrigger.Remove(other.SceneObject);
        OnIsNotActive?.Invoke();
    }

    public void Reset()
    {
        // Raises no callback, so listeners don't hear of this switch-off.
        IsActive = false;
        ObjectsInsideTrigger.Clear();
    }

    private void entered(Collider i_Other)
    {
        if (IsActive || !isChecked(i_Other.SceneObject)) return;
        IsActive = true;
        if (!ObjectsInsideTrigger.Contains(i_Other.SceneObject)) ObjectsInsideTrigger.Add(i_Other.SceneObject);
        OnIsActive?.Invoke();
    }

    private bool isChecked(SceneObject i_Object)
    {
        // The unsigned cast makes a negative tag huge, so one comparison rejects both ends; an
        // empty TagsToCheck matches nothing.
        foreach (var tag in TagsToCheck)
            if ((uint)tag < (uint)s_TagNames.Length && i_Object.CompareTag(s_TagNames[(int)tag])) return true;
        return false;
    }
}
