using System.Numerics;
using QX.Engine;

namespace QX.Game.Extensions;

public static class ExtensionMethodsV2
{
    /// <summary>Destroys every child; the removal takes effect at the end of the frame.</summary>
    public static void RemoveAllChild(this Transform i_Transform)
    {
        for (int i = i_Transform.ChildCount - 1; i >= 0; i--) i_Transform.GetChild(i).SceneObject.Destroy();
    }

    public static float DistanceSqr(Vector3 i_A, Vector3 i_B) => Vector3.DistanceSquared(i_A, i_B);

    public static Vector3 RotatePointAroundPivot(Vector3 i_Point, Vector3 i_Pivot, Vector3 i_Angles) =>
        Vector3.Transform(i_Point - i_Pivot, Rotation.Euler(i_Angles)) + i_Pivot;
}
