namespace QX.Engine;

/// <summary>A component on an animator's object that receives the animator's events.</summary>
public interface IAnimationEventReceiver
{
    /// <summary>A clip passed an event: call the operation <paramref name="function"/> with <paramref name="parameter"/>.</summary>
    void OnAnimationEvent(string function, string parameter);
}

/// <summary>A component on an animator's object that sets IK goals and hints in the animator's IK pass.</summary>
public interface IAnimatorIKReceiver
{
    /// <summary>Runs after the layer's pose, once per frame for each layer with its IK pass on.</summary>
    void OnAnimatorIK(int layerIndex);
}

public enum AnimatorUpdateMode { Normal, UnscaledTime }
