using System.Numerics;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A read-only listing of the contact points of the last step, for debug drawing and tools. The points are taken
/// at the end of each substep (the solver's contacts are only valid inside the step), and only once something has
/// asked for them, so a world nobody inspects pays nothing.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly List<ContactPoint> lastContactPoints = new();
    bool listingContacts;

    /// <summary>
    /// Adds the contact points of the last substep whose shapes touch (separation at most
    /// <paramref name="maxSeparation"/>) to <paramref name="into"/>, the normal pointing toward the first collider.
    /// The first call starts the listing, so it finds the points from the next step on. Nothing in the world changes.
    /// </summary>
    public void GetContactPoints(List<ContactPoint> into, float maxSeparation = 0.01f)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!listingContacts)
        {
            listingContacts = true;
            world.PostSubStep += _ => TakeContactPoints();
        }
        foreach (var c in lastContactPoints)
            if (c.Separation <= maxSeparation) into.Add(c);
    }

    void TakeContactPoints()
    {
        lastContactPoints.Clear();
        foreach (ref var cd in world.RawData.Contacts)
        {
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            if ((cd.UsageMask & ContactData.MaskContact0) != 0) Take(ref cd.Contact0, ref b1, ref b2, a, b);
            if ((cd.UsageMask & ContactData.MaskContact1) != 0) Take(ref cd.Contact1, ref b1, ref b2, a, b);
            if ((cd.UsageMask & ContactData.MaskContact2) != 0) Take(ref cd.Contact2, ref b1, ref b2, a, b);
            if ((cd.UsageMask & ContactData.MaskContact3) != 0) Take(ref cd.Contact3, ref b1, ref b2, a, b);
        }
    }

    void Take(ref ContactData.Contact c, ref RigidBodyData b1, ref RigidBodyData b2, Collider a, Collider b)
    {
        Vector3 p1 = (Vector3)b1.Position + (Vector3)c.RelativePosition1;
        Vector3 p2 = (Vector3)b2.Position + (Vector3)c.RelativePosition2;
        Vector3 n = -(Vector3)c.Normal;
        lastContactPoints.Add(new ContactPoint((p1 + p2) * 0.5f, n, a, b, Vector3.Dot(p1 - p2, n)));
    }
}
