using System.Numerics;
using Ringfire.Engine.Rendering;
using Ringfire.Game;
using Ringfire.Game.Content;

namespace Ringfire.Dev.Previews;

/// <summary>
/// The game's effects on the arena floor under a play-like camera, replayed from their pools every
/// <see cref="CYCLE"/> seconds: "FxTestScene" shows the unit and pick-up effects in a grid, "FxWeaponTestScene"
/// each weapon pack as a row of muzzle flash, a shot flying right and its impact.
/// </summary>
public static class FxTestScene
{
    public const string Name = "FxTestScene";
    public const string WeaponsName = "FxWeaponTestScene";
    public const float CYCLE = 2.5f;

    private static readonly string[] UnitEffects =
    [
        FxTemplates.DEATH, FxTemplates.ENEMY_GEN, FxTemplates.REVIVE,
        FxTemplates.HEAL, FxTemplates.POWERUP, FxTemplates.POWER2,
        FxTemplates.FURY, FxTemplates.SPEEDUP, FxTemplates.SHIELD,
    ];

    public static void Register(World world)
    {
        world.Scenes.Register(Name, BuildUnits);
        world.Scenes.Register(WeaponsName, BuildWeapons);
    }

    private static void Arena(Vector3 cameraPosition, Vector3 target)
    {
        ResourceManager.Initialize();
        PreviewStage.LightAndCamera(cameraPosition, target, 50f, new Color(0.03f, 0.04f, 0.06f));
        var floor = new GameObject("Floor");
        floor.Transform.Position = target with { Y = 0f };
        floor.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        MeshRenderer.AddTo(floor, Mesh.Plane, new Material(new Color(0.1f, 0.11f, 0.14f), "Floor"));
    }

    private static void BuildUnits()
    {
        Arena(new Vector3(0f, 21f, -12f), new Vector3(0f, 0f, 1f));
        var player = new GameObject("Effects").AddComponent<Replayer>();
        for (int i = 0; i < UnitEffects.Length; i++)
        {
            var at = new Vector3((i % 3 - 1) * 8f, 0f, (1 - i / 3) * 7f);
            // A stand-in machine, so sizes read against something of the machine's size.
            var dummy = new GameObject("Machine");
            dummy.Transform.Position = at + new Vector3(0, 0.5f, 0);
            dummy.Transform.LocalScale = new Vector3(1.4f, 0.8f, 1.6f);
            MeshRenderer.AddTo(dummy, Mesh.Box, new Material(new Color(0.1f, 0.7f, 0.8f), "Machine"));
            player.Add(UnitEffects[i], at, Quaternion.Identity, 1f, moving: false);
        }
    }

    private static void BuildWeapons()
    {
        Arena(new Vector3(0f, 27f, -14f), new Vector3(0f, 0f, 2f));
        var player = new GameObject("Effects").AddComponent<Replayer>();
        var right = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var packs = FxTemplates.PackNames.ToArray();
        for (int i = 0; i < packs.Length; i++)
        {
            var start = new Vector3((i % 3 - 1) * 11f - 4f, 0.8f, (2 - i / 3) * 3.6f);
            player.Add(FxTemplates.MUZZLEFLASH + packs[i], start, right, 1f, moving: false);
            // The shots come with the weapon code; where it is built in, they fly from flash to impact.
            player.Add(Game.Content.Combat.ProjectileTemplates.FOLDER + packs[i], start, right, 1f, moving: true);
            player.Add(FxTemplates.EXPLOSIONS + packs[i], start + new Vector3(7f, 0f, 0f), right, 1f, moving: false);
        }
    }

    /// <summary>Loads each effect, lets it run for a cycle, releases it and loads it again from the pool.</summary>
    private sealed class Replayer : Component
    {
        private sealed record Slot(string Path, Vector3 Position, Quaternion Rotation, float Scale, bool Moving)
        {
            public GameObject? Live;
        }

        private readonly List<Slot> _slots = new();
        private float _time = CYCLE;

        public void Add(string path, Vector3 position, Quaternion rotation, float scale, bool moving) =>
            _slots.Add(new Slot(path, position, rotation, scale, moving));

        protected override void Update()
        {
            _time += Time.DeltaTime;
            if (_time >= CYCLE)
            {
                _time -= CYCLE;
                foreach (var s in _slots)
                {
                    ResourceManager.Release(s.Live);
                    s.Live = ResourceManager.Load(s.Path, null, s.Position);
                    if (s.Live is null) continue;
                    s.Live.Transform.Rotation = s.Rotation;
                    s.Live.Transform.LocalScale = new Vector3(s.Scale);
                    // Shots lie still under the physics; this scene flies them itself.
                    if (s.Live.GetComponent<Ringfire.Engine.Physics.Rigidbody>() is { } body) body.IsKinematic = true;
                    // A beam's line reaches from its start to its end, as the beam would set it.
                    if (s.Live.GetComponent<LineRenderer>() is { } line)
                    {
                        line.SetPosition(0, s.Position);
                        line.SetPosition(1, s.Position + s.Live.Transform.Forward * 7f);
                        line.Width = 0.15f * 1.5f;
                    }
                }
            }
            foreach (var s in _slots)
                if (s.Moving && s.Live != null && s.Live.GetComponent<LineRenderer>() is null)
                    s.Live.Transform.Position = s.Position + s.Live.Transform.Forward * (MathF.Min(_time, 1f) * 7f);
        }
    }
}
