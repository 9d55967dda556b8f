/*
 * Prepares a ragdoll from the rig of its real body. SetComponent maps transforms to humanoid
 * bones, creates the virtual body by copying the skeleton if there is none, then has AttachJoints
 * pair every jointed bone with its virtual twin, and stores the resulting components in joints,
 * the array the simulation loops over. SetPose is a separate action that copies a pose onto both
 * bodies. Bones are matched by name or by path, so the two skeletons must keep the same names and
 * nesting.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

/// <summary>
/// The ragdoll's authoring actions: building the virtual body and the joint components from the real body's
/// rig, and copying an authored pose onto both bodies. Tools run them; the game loads their stored result.
/// </summary>
public partial class ActiveRagdoll
{
    const string VirtualBodyName = "VirtualBody";

    /// <summary>
    /// Can be run again: an existing virtual body and existing joint components are reused, and the
    /// joints array is collected anew. Both early returns come before anything is changed.
    /// </summary>
    [ContextMenu("SetComponent")]
    void SetComponent()
    {
        if (realBody == null)
        {
            Debug.LogError("realBody に値をセットしてください");
            return;
        }
        var realAnimator = realBody.GetComponent<Animator>();
        if (realAnimator == null || realAnimator.Avatar is null)
        {
            Debug.LogError("realBody のAnimatorが不正です");
            return;
        }

        // Turns the animator's bone-to-transform lookup round, so AttachJoints can ask which bone
        // a transform is. Keys compare by object identity, and bones the rig lacks are left out.
        var boneOf = new Dictionary<Transform, HumanBodyBones>(ReferenceEqualityComparer.Instance);
        for (var bone = HumanBodyBones.Hips; bone < HumanBodyBones.LastBone; bone++)
            if (realAnimator.GetBoneTransform(bone) is { } t) boneOf[t] = bone;

        if (virtualBody == null)
        {
            Debug.Log("VirtualBodyを作成します");
            var created = NewObject(VirtualBodyName);
            // Parented before the skeleton is copied, because CopySkeleton looks the body up by
            // its path below the ragdoll.
            created.Transform.SetParent(Transform, false);
            created.Transform.LocalPosition = realBody.Transform.LocalPosition;
            created.Transform.LocalRotation = realBody.Transform.LocalRotation;
            created.Transform.LocalScale = realBody.Transform.LocalScale;
            created.AddComponent<Rigidbody>();
            var capsule = created.AddComponent<CapsuleCollider>();
            capsule.Center = new System.Numerics.Vector3(0f, 1f, 0f);
            capsule.Height = 2.1f;
            var animator = created.AddComponent<Animator>();
            animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
            animator.Avatar = realAnimator.Avatar;
            virtualAnimator = animator;
            virtualBody = created;
            CopySkeleton(realBody.Transform, VirtualBodyName);
        }

        // Runs after the virtual body exists, since every joint needs its twin from there.
        AttachJoints(realBody.Transform, "", boneOf);
        // The argument true takes in joints on inactive objects as well.
        joints = realBody.GetComponentsInChildren<ActiveRagdollJoint>(true);
    }

    /// <summary>Copies the children of source, skipping meshes and what hangs below them, under the object at path.</summary>
    void CopySkeleton(Transform source, string path)
    {
        var parent = Transform.Find(path) ?? throw new InvalidOperationException($"no object at '{path}' below the ragdoll");
        foreach (var child in source.Children)
        {
            if (child.GetComponent<SkinnedMeshRenderer>() != null) continue;
            var copy = NewObject(child.GameObject.Name);
            copy.Transform.SetParent(parent, false);
            copy.Transform.LocalScale = child.LocalScale;
            copy.Transform.LocalPosition = child.LocalPosition;
            copy.Transform.LocalRotation = child.LocalRotation;
            CopySkeleton(child, path + "/" + child.GameObject.Name);
        }
    }

    /// <summary>
    /// Walks the whole tree below source, including children without a joint. The path starts empty
    /// at the real body, so a spine under the hips gets a path such as "Hips/Spine", which is then
    /// looked up below the virtual body.
    /// </summary>
    void AttachJoints(Transform source, string path, Dictionary<Transform, HumanBodyBones> boneOf)
    {
        foreach (var child in source.Children)
        {
            string childPath = path.Length == 0 ? child.GameObject.Name : path + "/" + child.GameObject.Name;
            if (child.GetComponent<ConfigurableJoint>() is { } configurable)
            {
                var joint = child.GetComponent<ActiveRagdollJoint>() ?? child.GameObject.AddComponent<ActiveRagdollJoint>();
                // A joint with no counterpart at the same path stops the action with an exception;
                // that happens, for example, when an existing virtual body no longer matches the
                // real one.
                var twin = virtualBody!.Transform.Find(childPath)
                           ?? throw new InvalidOperationException($"the virtual body has no bone at '{childPath}'");
                // The bone must be known because Initialize chooses friction, joint limits and the
                // hips, head and foot references by it.
                if (!boneOf.TryGetValue(child, out var bone))
                    throw new KeyNotFoundException($"'{childPath}' has a joint but is no humanoid bone of the avatar");
                joint.SetComponent(configurable, twin, bone);
            }
            AttachJoints(child, childPath, boneOf);
        }
    }

    /// <summary>
    /// Does nothing without a pose transform; a missing body is passed on as null and only that
    /// side is skipped.
    /// </summary>
    [ContextMenu("SetAnimation")]
    void SetPose()
    {
        if (editorPoseTransform == null) return;
        CopyPose(editorPoseTransform, realBody?.Transform, virtualBody?.Transform);
    }

    /// <summary>
    /// Walks the pose and both bodies in step, matching children by name. The root's own transform
    /// is not copied, only those below it. Where a body has no child of that name, null is passed
    /// down and that branch is skipped for it, while the other body still follows the pose.
    /// </summary>
    static void CopyPose(Transform pose, Transform? real, Transform? virtualTwin)
    {
        for (int i = 0; i < pose.ChildCount; i++)
        {
            var c = pose.GetChild(i);
            Debug.Log(c.GameObject.Name);
            var realChild = FindDirectChild(real, c.GameObject.Name);
            var virtualChild = FindDirectChild(virtualTwin, c.GameObject.Name);
            foreach (var target in new[] { realChild, virtualChild })
            {
                if (target == null) continue;
                target.LocalPosition = c.LocalPosition;
                target.LocalRotation = c.LocalRotation;
                // Called after the new position and rotation are written, and only on targets that
                // carry the joint component; scale is left as it was.
                target.GetComponent<ActiveRagdollJoint>()?.SetStartValue();
            }
            CopyPose(c, realChild, virtualChild);
        }
    }

    /// <summary>
    /// Looks at direct children only and returns the first match; a null parent gives null, which
    /// lets CopyPose carry on past a missing branch.
    /// </summary>
    static Transform? FindDirectChild(Transform? parent, string name)
    {
        if (parent == null) return null;
        foreach (var child in parent.Children)
            if (child.GameObject.Name == name) return child;
        return null;
    }

    // Authoring runs on templates outside any scene; objects made there must stay outside too.
    GameObject NewObject(string name) => GameObject.IsInScene ? new GameObject(name) : GameObject.CreateDetached(name);
}
