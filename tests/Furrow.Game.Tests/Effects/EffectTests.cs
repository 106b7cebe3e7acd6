/*
 * Covers the effect components from timed spawning to the paging viewer, mostly in small scenes
 * written as JSON strings. EffectController sorts its entries with Comp and spawns them by delay;
 * RenderEffect ties one settings record to each material of its renderer and applies scrolling,
 * wrap modes, sorting and billboards; EffectDemo shows one template at a time. Scenes are opened
 * through Fixture.Open, then stepped by frames or real seconds before the state is read. The last
 * test runs the game's own "Effects" scene and checks that these parts work together there.
 */
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;
using Furrow.Game.Tests.Harness;
using Furrow.Testing;
using Furrow.Game.Effects;

namespace Furrow.Game.Tests.Effects;

public sealed class EffectTests
{
    // Three timed entries out of order; the templates are the game's own effects.
    private const string Timed = """
        {"objects":[
          {"name":"Cam","position":[0,5,10],"components":[{"type":"Camera"}]},
          {"name":"Spawner","position":[100,0,0],"components":[{"type":"EffectController","m_kEffectGenList":[
            {"m_fTimeSec":2,"m_goEffect":"Smoke","m_goPos":[1,0,0],"m_goRotation":[0,90,0],"m_goScale":[2,2,2],"m_SortingLayerID":3,"m_SortingOrder":7},
            {"m_fTimeSec":0,"m_goEffect":"Glow","m_goPos":[2,0,0],"m_SortingLayerID":1,"m_SortingOrder":1},
            {"m_fTimeSec":1,"m_goEffect":"Fire","m_goPos":[3,0,0],"m_SortingLayerID":2,"m_SortingOrder":4},
            {"m_fTimeSec":0.5}]}]}
        ]}
        """;

    [Fact]
    public void Entries_with_delays_2_0_1_spawn_at_0_1_2_seconds_named_in_spawn_order_each_where_its_entry_says()
    {
        using var f = Fixture.Open(Timed);
        SceneObject spawner = f.Obj("Spawner");
        var controller = f.Comp<EffectController>("Spawner");
        Assert.Empty(spawner.Children);
        // Nothing is spawned on opening; even the entry with delay 0 waits for the first frame.
        f.Frames(1);
        Assert.Single(spawner.Children);
        Assert.Equal("0", spawner.Children[0].Name);
        // The spawner stands at x = 100, yet the child is at x = 2, so the entry's position is not
        // added to the spawner's.
        Assert.Equal(new Vector3(2, 0, 0), spawner.Children[0].Placement.Position);
        Assert.Equal(1, spawner.Children[0].Get<MeshRenderer>()!.Layer);
        // This stops just short of the entry due at 0.5 seconds, and the next 0.1 steps over it.
        f.RealSeconds(0.45);
        Assert.Single(spawner.Children);
        f.RealSeconds(0.1);
        // The entry without a template spawns nothing but takes its turn.
        Assert.Single(spawner.Children);
        // Two entries are used up, those at 0 and 0.5 seconds, though only one made an object. The
        // index counts entries, not children.
        Assert.Equal(2, controller.m_nNowIndex);
        f.RealSeconds(0.5);
        Assert.Equal(2, spawner.Children.Count);
        // The name is the entry's place after sorting. The empty entry used up "1", so the one due
        // at 1 second is "2" and the last is "3".
        SceneObject fire = spawner.Child("2")!;
        Assert.Equal(new Vector3(3, 0, 0), fire.Placement.Position);
        Assert.Equal((2, 4), (fire.Get<MeshRenderer>()!.Layer, fire.Get<MeshRenderer>()!.Order));
        f.RealSeconds(1);
        SceneObject smoke = spawner.Child("3")!;
        Assert.Equal(new Vector3(1, 0, 0), smoke.Placement.Position);
        Assert.Equal(new Vector3(2, 2, 2), smoke.Placement.LocalScale);
        Assert.Equal(90f, smoke.Placement.LocalEulerAngles.Y, 0.01f);
        Assert.Equal((3, 7), (smoke.Get<MeshRenderer>()!.Layer, smoke.Get<MeshRenderer>()!.Order));
        Assert.Equal(["0", "2", "3"], spawner.Children.Select(c => c.Name));
        // More time after the last entry must not start the list again.
        f.RealSeconds(3);
        Assert.Equal(3, spawner.Children.Count);
    }

    [Fact]
    public void The_list_sorts_by_delay_with_empty_entries_last()
    {
        var list = new List<EffectData?> { new() { m_fTimeSec = 2 }, null, new() { m_fTimeSec = 0 }, null, new() { m_fTimeSec = 1 } };
        // The comparer has to accept null on either side and rank it after real entries. Two nulls
        // compare as equal, which sorting needs for a consistent order.
        list.Sort(new Comp());
        Assert.Equal([0f, 1f, 2f], list.Take(3).Select(e => e!.m_fTimeSec));
        Assert.Null(list[3]);
        Assert.Null(list[4]);
        Assert.Equal(0, new Comp().Compare(null, null));
    }

    /// <summary>
    /// One scene serves four tests, each looking at its own objects. The camera is pitched 80
    /// degrees, so an upright billboard clearly differs from one that copies the camera. "Three"
    /// lists five records for three materials and "One" lists one for three, so refreshing must
    /// shorten the first list and lengthen the second.
    /// </summary>
    private const string Materials = """
        {"objects":[
          {"name":"Cam","position":[0,20,0.5],"rotation":[-80,0,0],"components":[{"type":"Camera"}]},
          {"name":"Cut","components":[
            {"type":"MeshRenderer","Mesh":"quad","Material":{"CutTexture":"fx_drops"}},
            {"type":"RenderEffect","m_MaterialEffects":[{"m_EnableUVScroll":true,"m_UVScrollMainTex":[1,1],"m_UVScrollCutTex":[0.5,-0.25],
              "m_MainTexWrapMode":"Clamp","m_MaskTexWrapMode":"Mirror"}]}]},
          {"name":"Still","components":[
            {"type":"MeshRenderer","Mesh":"quad","Material":{"MainTexture":"fx_smoke","CutTexture":"fx_fade"}},
            {"type":"RenderEffect","m_MaterialEffects":[{"m_UVScrollMainTex":[1,1],"m_MainTexWrapMode":"Mirror","m_MaskTexWrapMode":"Repeat"}]}]},
          {"name":"Three","components":[
            {"type":"MeshRenderer","Mesh":"quad","Material":{"MainTexture":"fx_glow"},
             "MoreMaterials":[{"MainTexture":"fx_ring"},{"CutTexture":"fx_noise"}]},
            {"type":"RenderEffect","m_SortingLayerID":4,"m_SortingOrder":9,"m_MaterialEffects":[{},{},{},{},{}]}]},
          {"name":"One","components":[
            {"type":"MeshRenderer","Mesh":"quad","Material":{"MainTexture":"fx_glow"},
             "MoreMaterials":[{"MainTexture":"fx_ring"},{"CutTexture":"fx_noise"}]},
            {"type":"RenderEffect","m_EnableSetSortLayer":false,"m_SortingLayerID":4,"m_MaterialEffects":[{"m_EnableUVScroll":true,"m_UVScrollMainTex":[0.5,0]}]}]},
          {"name":"Upright","position":[3,0,0],"components":[
            {"type":"MeshRenderer","Mesh":"quad","Material":{}},{"type":"RenderEffect","m_EnableBillBoard":true,"m_BillBoardType":"Vertical"}]},
          {"name":"Facing","position":[-3,0,0],"components":[
            {"type":"MeshRenderer","Mesh":"quad","Material":{}},{"type":"RenderEffect","m_EnableBillBoard":true,"m_BillBoardType":"Normal"}]},
          {"name":"Flat","position":[0,0,3],"components":[
            {"type":"MeshRenderer","Mesh":"quad","Material":{}},{"type":"RenderEffect","m_EnableBillBoard":true,"m_BillBoardType":"Horizontal"}]}
        ]}
        """;

    [Fact]
    public void A_material_with_only_a_cut_texture_scrolls_only_that_one_by_speed_times_time()
    {
        using var f = Fixture.Open(Materials);
        f.Frames(1);
        var effect = f.Comp<RenderEffect>("Cut");
        Material m = f.Comp<MeshRenderer>("Cut").Material;
        f.RealSeconds(2);
        // The record sets a scroll for the main texture too, but with no such texture bound that
        // speed must have no effect.
        Assert.Null(effect.m_MaterialEffects[0].m_MainTexture);
        Assert.Equal(Vector2.Zero, m.MainTextureOffset);
        // The offset is speed times the effect's own clock: at 2 seconds 0.5 gives 1 and -0.25
        // gives -0.5. It is not wrapped back into 0 to 1.
        Assert.Equal(effect.m_TimeLine * 0.5f, m.CutTextureOffset.X, 1e-5f);
        Assert.Equal(effect.m_TimeLine * -0.25f, m.CutTextureOffset.Y, 1e-5f);
        // The clock already held the first frame, so it may run slightly past 2.
        Assert.InRange(effect.m_TimeLine, 2f, 2.05f);
        // The setting called m_MaskTexWrapMode is the one that acts on the cut texture.
        Assert.Equal(TextureWrap.Mirror, m.CutTexture!.WrapMode);
    }

    [Fact]
    public void Without_scrolling_no_offset_is_touched_but_the_wrap_modes_are_enforced_every_frame()
    {
        using var f = Fixture.Open(Materials);
        f.Frames(1);
        Material m = f.Comp<MeshRenderer>("Still").Material;
        Assert.Equal(TextureWrap.Mirror, m.MainTexture!.WrapMode);
        Assert.Equal(TextureWrap.Repeat, m.CutTexture!.WrapMode);
        // Changed behind the effect's back; a single frame has to put both modes back.
        m.MainTexture.WrapMode = TextureWrap.Clamp;
        m.CutTexture.WrapMode = TextureWrap.Clamp;
        f.Frames(1);
        Assert.Equal(TextureWrap.Mirror, m.MainTexture.WrapMode);
        Assert.Equal(TextureWrap.Repeat, m.CutTexture.WrapMode);
        f.RealSeconds(1);
        // This record has a scroll speed but does not enable scrolling, and the speed alone must
        // move nothing.
        Assert.Equal(Vector2.Zero, m.MainTextureOffset);
        Assert.Equal(Vector2.Zero, m.CutTextureOffset);
    }

    [Fact]
    public void A_refresh_leaves_exactly_one_record_per_material_bound_in_order_keeping_their_settings()
    {
        using var f = Fixture.Open(Materials);
        f.Frames(1);
        MeshRenderer three = f.Comp<MeshRenderer>("Three");
        var five = f.Comp<RenderEffect>("Three");
        // Five records were configured for three materials, so the two surplus ones are gone.
        Assert.Equal(3, five.m_MaterialEffects.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.Same(three.GetMaterial(i), five.m_MaterialEffects[i].m_EffectMaterial);
        }
        Assert.Equal((4, 9), (three.Layer, three.Order));
        MeshRenderer oneR = f.Comp<MeshRenderer>("One");
        var one = f.Comp<RenderEffect>("One");
        // One record was configured, so two were added. The checks below show that they follow the
        // order of MoreMaterials.
        Assert.Equal(3, one.m_MaterialEffects.Count);
        Assert.Same(oneR.MoreMaterials[0], one.m_MaterialEffects[1].m_EffectMaterial);
        Assert.Same(oneR.MoreMaterials[1], one.m_MaterialEffects[2].m_EffectMaterial);
        // The record asks for layer 4, but m_EnableSetSortLayer is off, so the renderer keeps 0.
        Assert.Equal(0, oneR.Layer);
        // The first record kept its scroll; re-enabling with a new first material rebinds it and keeps the textures the new one lacks.
        Assert.True(one.m_MaterialEffects[0].m_EnableUVScroll);
        // Kept for later: the replacement material has this as its cut texture and no main
        // texture, which shows whether rebinding clears the record's main one.
        Texture glow = one.m_MaterialEffects[0].m_MainTexture!;
        oneR.Material = new Material { CutTexture = glow };
        // The material is swapped before the component goes off, and the rebinding is checked
        // right after it comes back on. The clock must stand still in between.
        one.Enabled = false;
        float stopped = one.m_TimeLine;
        f.RealSeconds(0.5);
        Assert.Equal(stopped, one.m_TimeLine);
        one.Enabled = true;
        Assert.Same(oneR.Material, one.m_MaterialEffects[0].m_EffectMaterial);
        // A null main texture in the new material does not overwrite the one the record already
        // knew.
        Assert.Same(glow, one.m_MaterialEffects[0].m_MainTexture);
        Assert.True(one.m_MaterialEffects[0].m_EnableUVScroll);
    }

    [Fact]
    public void Billboards_face_the_camera_in_their_three_ways_and_vertical_ones_stay_upright_under_a_steep_camera()
    {
        using var f = Fixture.Open(Materials);
        f.Frames(2);
        Placement cam = f.Obj("Cam").Placement;
        Placement upright = f.Obj("Upright").Placement;
        // The dot product of two unit vectors is the cosine of the angle between them, so above
        // 0.9999 means within about 0.8 degrees.
        Assert.True(Vector3.Dot(upright.Up, Vector3.UnitY) > 0.9999f, $"up is {upright.Up}");
        // Dropping Y leaves the camera's heading. At 80 degrees of pitch about 0.17 of its length
        // remains, enough to normalise; a camera looking straight down would leave nothing.
        Vector3 flatForward = Vector3.Normalize(new Vector3(cam.Forward.X, 0, cam.Forward.Z));
        Assert.True(Vector3.Dot(upright.Forward, flatForward) > 0.9999f);
        Placement facing = f.Obj("Facing").Placement;
        Assert.True(Vector3.Dot(facing.Forward, cam.Forward) > 0.9999f);
        Assert.True(Vector3.Dot(facing.Up, cam.Up) > 0.9999f);
        Placement flat = f.Obj("Flat").Placement;
        Assert.Equal(90f, flat.EulerAngles.X, 0.01f);
        // The absolute value accepts a face pointing up or down; only lying level matters.
        Assert.True(MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, flat.Rotation), Vector3.UnitY)) > 0.9999f);
        // Turning the camera about the vertical turns the flat one with it.
        float before = flat.EulerAngles.Y;
        cam.RotateAround(Vector3.Zero, Vector3.UnitY, 40f);
        f.Frames(1);
        // Delta compares angles across the 360-degree wrap, and the absolute value leaves the sign
        // of the turn open.
        Assert.Equal(40f, MathF.Abs(Angles.Delta(before, flat.EulerAngles.Y)), 0.05f);
        // Sim poses and scrolls for a chosen moment.
        var still = f.Comp<RenderEffect>("One");
        // Speed 0.5 times 10 seconds gives 5. The offset is read without running a frame, so Sim
        // has to apply it during the call.
        still.Sim(10f);
        Assert.Equal(5f, f.Comp<MeshRenderer>("One").Material.MainTextureOffset.X, 1e-4f);
    }

    /// <summary>
    /// The camera, the orbit round "Centre" and the viewer share one object, so aiming at the
    /// effect has to hold while the orbit moves it. Three templates give a first, a middle and a
    /// last page.
    /// </summary>
    private const string Viewer = """
        {"objects":[
          {"name":"Centre"},
          {"name":"Viewer","position":[0,4,10],"components":[{"type":"Camera"},{"type":"Rotate","target":"Centre"},
            {"type":"EffectDemo","m_EffectTemplateList":["Smoke","Dust","Fire"]}]}
        ]}
        """;

    [Fact]
    public void The_viewer_shows_the_first_template_at_once_pages_with_its_buttons_and_stops_at_both_ends()
    {
        using var f = Fixture.Open(Viewer);
        var demo = f.Comp<EffectDemo>("Viewer");
        HeadlessInterface ui = ((Furrow.Engine.Hosting.HeadlessBackend)f.Backend).Interface;
        // Read before the test steps a frame, so the first template is shown without any click.
        Assert.Equal(("Smoke", 0), (demo.m_NowEffectName, demo.m_NowIndex));
        SceneObject first = demo.m_NowShowEffect!;
        f.Frames(1);
        Assert.Contains("Prev", ui.Drawn);
        Assert.Contains("Next", ui.Drawn);
        Assert.Contains("Smoke", ui.Drawn);
        // At the first page this must do nothing; the same object has to remain, not a fresh copy
        // of the same template.
        ui.Click("Prev");
        f.Frames(2);
        Assert.Same(first, demo.m_NowShowEffect);
        Assert.Equal(0, demo.m_NowIndex);
        Assert.True(first.Exists);
        ui.Click("Next");
        f.Frames(2);
        Assert.Equal(("Dust", 1), (demo.m_NowEffectName, demo.m_NowIndex));
        // Turning the page destroys the previous effect, so effects do not pile up in the scene.
        Assert.True(first.IsDestroyed);
        ui.Click("Next");
        f.Frames(2);
        SceneObject last = demo.m_NowShowEffect!;
        Assert.Equal("Fire", demo.m_NowEffectName);
        // At the last page the click is ignored in the same way, with index 2 and the same object
        // kept.
        ui.Click("Next");
        f.Frames(2);
        Assert.Equal(("Fire", 2), (demo.m_NowEffectName, demo.m_NowIndex));
        Assert.Same(last, demo.m_NowShowEffect);
        // The viewer looks at what it shows while its orbit carries it round.
        Placement v = f.Obj("Viewer").Placement;
        Vector3 to = Vector3.Normalize(last.Placement.Position - v.Position);
        Assert.True(Vector3.Dot(v.Forward, to) > 0.9999f);
        // Destroying the viewer takes the shown effect with it at once.
        f.Runtime.DestroyNow(f.Obj("Viewer"));
        Assert.True(last.IsDestroyed);
    }

    [Fact]
    public void The_effects_scene_pages_through_at_least_eight_effects_using_all_three_billboard_modes_and_scrolling()
    {
        using TestHost g = TestHost.Game();
        // A failed load reports the engine's log as the assertion message, which is where the
        // cause would show.
        Assert.True(g.Runtime.Scenes.LoadNow("Effects"), string.Join("\n", g.Runtime.Log.Lines));
        g.Frames(1);
        var demo = g.Runtime.FindPath("Viewer")!.Get<EffectDemo>()!;
        Assert.True(demo.m_EffectTemplateList.Count >= 8);
        var modes = new HashSet<RenderBillBoardType>();
        bool scrolls = false;
        // Each turn ends with a click on NEXT, so turn i must begin on effect i. On the last turn
        // there is no further check of the index, and the name label only has to agree with the
        // viewer.
        for (int i = 0; i < demo.m_EffectTemplateList.Count; i++)
        {
            Assert.Equal(i, demo.m_NowIndex);
            var effects = new List<RenderEffect>();
            // A template may hold its effects on child objects, so the whole tree below the shown
            // object is searched.
            demo.m_NowShowEffect!.GetAllInChildren(effects);
            Assert.NotEmpty(effects);
            foreach (RenderEffect e in effects)
            {
                Assert.NotNull(e.m_Render);
                if (e.m_EnableBillBoard)
                {
                    // Only effects with billboarding enabled count towards the modes, since the
                    // type of the others has no say in how they are posed.
                    modes.Add(e.m_BillBoardType);
                }
                // One scrolling material among the pages is enough for the check after the loop.
                scrolls |= e.m_MaterialEffects.Exists(m => m.m_EnableUVScroll);
            }
            // The scene's own NEXT button, clicked with the pointer.
            Assert.True(g.Click("Canvas/Pager/Next"));
            g.Frames(1);
            // The label shows the name in capitals and is read one frame after the click, when it
            // must have caught up.
            Assert.Equal(demo.m_NowEffectName.ToUpperInvariant(), g.Runtime.FindPath("Canvas/Pager/Name")!.Get<Furrow.Engine.UI.TextLabel>()!.Text);
        }
        // The set drops repeats, so 3 means that three different modes were seen.
        Assert.Equal(3, modes.Count);
        Assert.True(scrolls);
        // Escape leaves for the menu.
        g.Runtime.Input.SetKey(Furrow.Engine.Input.Key.Escape, true);
        g.Frames(1);
        g.Runtime.Input.SetKey(Furrow.Engine.Input.Key.Escape, false);
        g.Frames(1);
        Assert.Equal("Main", g.Runtime.Scenes.CurrentName);
    }
}
