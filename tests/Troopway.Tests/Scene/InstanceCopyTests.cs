/*
 * Checks what GameObject.Instantiate carries over, for a template and for an object already
 * running. The first test builds a tree of engine components with Authored, copies it, and lets
 * Compare walk both trees by reflection, gathering every public setting that differs. The second
 * runs a Unit for some frames before copying it, then separates what must be copied, what must be
 * pointed at the copy's own tree and what must start afresh. In both, components and children are
 * paired by index, so a copy has to keep their order.
 */
using System.Numerics;
using System.Reflection;
using Troopway.Platform;
using Troopway.Platform.Animation;
using Troopway.Platform.Audio;
using Troopway.Platform.Physics;
using Troopway.Platform.UI;

namespace Troopway.Tests.Scene;

/// <summary>What a copy of a template takes from it and what it builds for itself.</summary>
public sealed class InstanceCopyTests
{
    const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>A template with every engine behaviour a builder sets up, each set away from its defaults.</summary>
    static GameObject Authored()
    {
        // Values differ from the defaults on purpose: a setting the copy forgot would otherwise
        // still compare equal. A component or setting added to the engine is covered only once it
        // is set here too.
        var template = GameObject.CreateTemplate("authored");
        var box = template.AddComponent<BoxCollider>();
        (box.Center, box.Size, box.IsTrigger) = (new Vector3(1, 2, 3), new Vector3(4, 5, 6), true);
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 7f;
        var audio = template.AddComponent<AudioSource>();
        audio.Clip = new AudioClip("tick", new float[64]);
        (audio.Volume, audio.Pitch, audio.SpatialBlend, audio.Priority, audio.MinDistance, audio.MaxDistance, audio.Loop) = (0.3f, 1.5f, 0.7f, 9, 2f, 40f, true);
        var animator = template.AddComponent<Animator>();
        var controller = new AnimatorController("c");
        controller.AddInt("Id", 4);
        controller.AddState("Idle", 1f);
        animator.Controller = controller;
        animator.Speed = 2f;

        var sphere = template.CreateChild("sphere").AddComponent<SphereCollider>();
        (sphere.Center, sphere.Radius) = (new Vector3(0, 1, 0), 2.5f);
        // A disabled component must stay disabled in the copy, which the test also checks by name.
        sphere.Enabled = false;
        var capsule = template.CreateChild("capsule").AddComponent<CapsuleCollider>();
        (capsule.Center, capsule.Radius, capsule.Height, capsule.Direction) = (new Vector3(0, 0.5f, 0), 0.25f, 3f, 2);
        var motor = template.CreateChild("motor").AddComponent<CharacterController>();
        (motor.Center, motor.Radius, motor.Height, motor.SlopeLimit) = (new Vector3(0, 1, 0), 0.4f, 1.8f, 30f);
        var door = template.CreateChild("door").AddComponent<ClipPlayer>();
        door.AddClip(new AnimationClip("Open", 1f));
        door.AddClip(new AnimationClip("Shut", 2f)).Speed = 3f;
        // Playing the second clip makes the current one differ from the first, so a copy that
        // merely fell back to its first clip would be caught.
        door.Play("Shut");

        var ui = template.CreateChild("ui");
        var rect = UiRect.Ensure(ui);
        (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.SizeDelta) = (new Vector2(0.1f, 0.2f), new Vector2(0.8f, 0.9f), new Vector2(0, 1), new Vector2(30, 40));
        ui.AddComponent<CanvasGroup>().Alpha = 0.4f;
        ui.CreateChild("image").AddComponent<UiImage>().FillAmount = 0.25f;
        ui.CreateChild("label").AddComponent<UiText>().Text = "十 of 20";
        ui.CreateChild("bar").AddComponent<UiProgressBar>().SetValue(0.6f, animate: false);
        return template;
    }

    [Fact]
    public void ACopyReadsLikeItsTemplateThroughEverySettingABuilderCanSet()
    {
        using var engine = new Engine();
        var template = Authored();
        var copy = GameObject.Instantiate(template);

        // Differences are collected rather than asserted one at a time, so a failing run lists
        // every setting that was lost.
        var differences = new List<string>();
        Compare(template, copy, differences);
        Assert.True(differences.Count == 0, string.Join("\n", differences));

        var animator = copy.GetComponent<Animator>()!;
        // The parameter and the current state are not properties, so Compare cannot see them and
        // they are read through the animator's methods.
        Assert.Equal(4, animator.GetInteger("Id"));
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));
        var door = copy.Transform.Find("door")!.GameObject.GetComponent<ClipPlayer>()!;
        var templateDoor = template.Transform.Find("door")!.GameObject.GetComponent<ClipPlayer>()!;
        Assert.True(door.IsPlayingClip("Shut"));
        // The playing entry must be the copy's own. Entries hold per-object settings such as Speed
        // and are therefore duplicated, while the AnimationClip inside each is shared with the
        // template.
        Assert.Same(door.Clips[1], door.Current);
        Assert.NotSame(templateDoor.Clips[1], door.Clips[1]);
        Assert.Same(templateDoor.Clips[1].Clip, door.Clips[1].Clip);
        Assert.Equal(3f, door.Clips[1].Speed);
        Assert.False(copy.Transform.Find("sphere")!.GameObject.GetComponent<SphereCollider>()!.Enabled);
    }

    // Every setting readable and settable from outside, component by component and object by object.
    static void Compare(GameObject template, GameObject copy, List<string> differences)
    {
        // A behaviour's Awake may add one (a graphic its rectangle), after the copied ones.
        Assert.True(copy.Components.Count >= template.Components.Count);
        // Runs over the template's count, so components added by Awake at the end of the copy are
        // ignored.
        for (int i = 0; i < template.Components.Count; i++)
        {
            var (a, b) = (template.Components[i], copy.Components[i]);
            Assert.Equal(a.GetType(), b.GetType());
            foreach (var p in a.GetType().GetProperties(Public))
            {
                // Only properties with a public getter and a public setter count as settings;
                // indexers are skipped because they cannot be read without an argument.
                if (p.GetMethod?.IsPublic != true || p.SetMethod?.IsPublic != true || p.GetIndexParameters().Length > 0) continue;
                object? x = p.GetValue(a), y = p.GetValue(b);
                // References into the scene rightly differ between the two trees, so only their
                // presence is compared. Everything else goes by Equals: numbers and vectors by
                // value, and classes that don't override it, by identity.
                bool same = x is GameObject or Transform or Component ? (x == null) == (y == null) : Equals(x, y);
                if (!same) differences.Add($"{a.GetType().Name} on '{template.Name}': {p.Name} is {y} in the copy, {x} in the template");
            }
        }
        for (int i = 0; i < template.Transform.ChildCount; i++)
            Compare(template.Transform.GetChild(i).GameObject, copy.Transform.GetChild(i).GameObject, differences);
    }

    /// <summary>Settings (shared by whoever holds them in the tree), a list, a per-instance cache and a counter.</summary>
    sealed class Unit : Component
    {
        /// <summary>
        /// A plain class rather than a component, so the copy has to clone it, list included,
        /// instead of sharing it.
        /// </summary>
        public sealed class Settings { public float Speed = 1f; public List<int> Steps = new(); }

        public Settings? settings;
        /// <summary>
        /// Set to the same object as settings, to show that two fields sharing one object still
        /// share one in the copy.
        /// </summary>
        public Settings? sameSettings;
        public Unit? buddy;
        public Action? onHit;
        public int authored;
        /// <summary>
        /// Private state gathered while running, like frames below; a copy must start without it.
        /// </summary>
        readonly List<int> seen = new();
        Action? cachedHandler;
        int frames;

        public int Frames => frames;
        public int Seen => seen.Count;
        public Action? CachedHandler => cachedHandler;

        /// <summary>
        /// The ??= keeps any handler already there, so one carried over from the source would stay
        /// bound to the source and be noticed by the test.
        /// </summary>
        protected internal override void Awake() => cachedHandler ??= Hit;
        protected internal override void Update()
        {
            frames++;
            seen.Add(frames);
            // Writes into authored data at run time, so a settings object shared with a copy would
            // show up as extra entries. It also means settings must be set before the first frame.
            settings!.Steps.Add(frames);
        }

        public void Hit() { }
    }

    [Fact]
    public void ACopyOfARunningObjectBuildsItsOwnRuntimeStateAndTakesOnlyItsTemplateData()
    {
        using var engine = new Engine();
        var live = new GameObject("live");
        var unit = live.AddComponent<Unit>();
        var other = live.CreateChild("other").AddComponent<Unit>();
        var settings = new Unit.Settings { Speed = 3f };
        (unit.settings, unit.sameSettings, unit.buddy, unit.authored) = (settings, settings, other, 5);
        // The child updates as well and would fail on null settings.
        other.settings = new Unit.Settings();
        // A delegate bound to a component inside the tree, which the copy must rebind to its own
        // child.
        unit.onHit = other.Hit;
        engine.StepFrames(4);
        Assert.Equal((4, 4), (unit.Frames, unit.Seen));

        var copy = GameObject.Instantiate(live).GetComponent<Unit>()!;
        var copyOther = copy.Transform.Find("other")!.GameObject.GetComponent<Unit>()!;

        // The private counter and list start empty although the source has run four frames; the
        // public field keeps its 5.
        Assert.Equal((0, 0, 5), (copy.Frames, copy.Seen, copy.authored));
        Assert.NotSame(unit.CachedHandler, copy.CachedHandler);
        Assert.Same(copy, copy.CachedHandler!.Target);
        // The buddy and the delegate's target both lie inside the copied tree, so they must lead
        // to the copy's child and not to the source's.
        Assert.Same(copyOther, copy.buddy);
        Assert.Same(copyOther, copy.onHit!.Target);
        Assert.NotSame(settings, copy.settings);
        Assert.Same(copy.settings, copy.sameSettings);
        Assert.Equal(3f, copy.settings!.Speed);
        // The list's contents come along as they stood when copied, four entries, but in a list of
        // the copy's own.
        Assert.Equal(settings.Steps, copy.settings.Steps);
        Assert.NotSame(settings.Steps, copy.settings.Steps);
        engine.StepFrames(1);
        // One more frame adds one entry on each side, 4 + 1 = 5. A shared list would have received
        // both and hold 6.
        Assert.Equal(5, settings.Steps.Count);
        Assert.Equal(5, copy.settings.Steps.Count);
    }
}
