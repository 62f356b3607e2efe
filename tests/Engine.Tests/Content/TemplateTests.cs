/*
 * Follows templates from JSON to loaded object, to instantiated copies and back to JSON. Car is
 * the shared sample, and its object and wheel refer to each other by id. Resources.Load returns
 * one cached template that stays asleep, Instantiate makes independent copies that wake, and
 * ContentWriter turns a template into text that the loader accepts. Identity checks with
 * Assert.Same matter throughout, since a reference to an equal but different object would be
 * wrong.
 */
using Glowlane.Engine.Content;

namespace Glowlane.Engine.Tests.Content;

public sealed class TemplateTests : ContentTest
{
    /// <summary>
    /// The references cross in both directions: brain names the wheel's probe, which names brain
    /// back. The second friend gives the object id "car" where a ContentProbe is wanted, and the
    /// wheel is inactive with its probe disabled, so those states are tested too.
    /// </summary>
    const string Car = """
        {
          "name": "Car", "id": "car", "layer": 3, "tag": "Player",
          "position": [1, 2, 3], "rotation": {"euler": [0, 90, 0]}, "scale": [2, 2, 2],
          "components": [
            {"type": "ContentProbe", "id": "brain", "fields": {"speed": 5, "partner": {"ref": "wheelProbe"}, "target": {"ref": "wheel"},
                                                             "friends": [{"ref": "wheelProbe"}, {"ref": "car"}]}}
          ],
          "children": [
            {"name": "Wheel", "id": "wheel", "active": false, "position": [0, -1, 0],
             "components": [{"type": "ContentProbe", "id": "wheelProbe", "enabled": false,
                             "fields": {"partner": {"ref": "brain"}, "anchor": {"ref": "car"}}}]}
          ]
        }
        """;

    [Fact]
    public void Template_loads_with_references_and_never_awakes()
    {
        Write("Resources/Prefabs/Car.json", Car);
        var car = Resources.Load<GameObject>("Prefabs/Car")!;

        Assert.True(car.isTemplate);
        Assert.Equal((3, "Player"), (car.layer, car.tag));
        Assert.Equal(new Vector3(1, 2, 3), car.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), car.transform.localScale);
        var brain = car.GetComponent<ContentProbe>()!;
        GameObject wheel = car.transform.GetChild(0).gameObject;
        var wheelProbe = wheel.GetComponent<ContentProbe>()!;
        Assert.False(wheel.activeSelf);
        Assert.False(wheelProbe.enabled);
        Assert.Same(wheelProbe, brain.partner);
        Assert.Same(wheel, brain.target);
        // A child refers to its parent's component; an object id given for a component field yields that object's component.
        Assert.Same(brain, wheelProbe.partner);
        Assert.Same(car.transform, wheelProbe.anchor);
        Assert.Equal([wheelProbe, brain], brain.friends);
        // The object is active and its probe enabled, so being a template is what keeps it from
        // waking.
        Assert.False(brain.awake);
        // Asking for a component type by the template's path returns the component on the same
        // cached object.
        Assert.Same(brain, Resources.Load<ContentProbe>("Prefabs/Car"));
    }

    [Fact]
    public void Copies_are_independent_and_point_into_themselves()
    {
        Write("Resources/Prefabs/Car.json", Car);
        var car = Resources.Load<GameObject>("Prefabs/Car")!;
        var a = EngineObject.Instantiate(car);
        var b = EngineObject.Instantiate(car);

        var pa = a.GetComponent<ContentProbe>()!;
        Assert.True(pa.awake);
        // References inside the template must be redirected to the copy's own wheel; left as they
        // were, they would point into the template.
        Assert.Same(a.transform.GetChild(0).GetComponent<ContentProbe>(), pa.partner);
        pa.speed = 1;
        // Clearing this list would empty the others if copies shared it; b still has its two
        // friends afterwards.
        pa.friends.Clear();
        Assert.Equal(5f, b.GetComponent<ContentProbe>()!.speed);
        Assert.Equal(2, b.GetComponent<ContentProbe>()!.friends.Count);
        // The template must stay unchanged as well, since later copies are made from it.
        Assert.Equal(5f, car.GetComponent<ContentProbe>()!.speed);
    }

    [Fact]
    public void Asset_references_resolve_through_resources()
    {
        Write("Resources/Prefabs/Car.json", Car);
        Write("Resources/Data/tuning.json", """{"type": "KitchenSink", "fields": {"count": 4}}""");
        Write("Resources/Prefabs/Garage.json", """
            {"name": "Garage", "components": [{"type": "AssetHolder", "fields": {
              "prefab": {"asset": "Prefabs/Car"}, "prefabProbe": {"asset": "Prefabs/Car"},
              "data": {"asset": "Data/tuning"}, "mesh": {"asset": "builtin:Cube"}}}]}
            """);
        var holder = Resources.Load<AssetHolder>("Prefabs/Garage")!;
        // The template loaded on behalf of Garage and the one requested here are the same cached
        // object, not two readings of one file.
        Assert.Same(Resources.Load<GameObject>("Prefabs/Car"), holder.prefab);
        Assert.Same(holder.prefab!.GetComponent<ContentProbe>(), holder.prefabProbe);
        Assert.Equal(4, holder.data!.count);
        Assert.Equal(24, holder.mesh!.vertexCount);
        Assert.Same(Resources.Load<Mesh>("builtin:Cube"), holder.mesh);
    }

    [Fact]
    public void Written_template_reads_back_the_same()
    {
        Write("Resources/Prefabs/Car.json", Car);
        var car = Resources.Load<GameObject>("Prefabs/Car")!;
        string text = ContentWriter.WriteTemplate(car);
        var back = (GameObject)ContentLoader.LoadText(text, "car.json");

        // Equal text alone could hide something that is lost in both writes, so the checks below
        // look at the objects that were read back.
        Assert.Equal(text, ContentWriter.WriteTemplate(back));
        var brain = back.GetComponent<ContentProbe>()!;
        Assert.Same(back.transform.GetChild(0).GetComponent<ContentProbe>(), brain.partner);
        Assert.Same(back, brain.friends[1].gameObject);
        Assert.False(back.transform.GetChild(0).gameObject.activeSelf);
    }

    [Fact]
    public void Template_built_by_code_writes_to_a_loadable_file()
    {
        var road = GameObject.CreateTemplate("Road");
        var probe = road.AddComponent<ContentProbe>();
        var child = GameObject.CreateTemplate("Lane");
        child.transform.SetParent(road.transform, false);
        // Objects made by code were never given ids, so the writer has to supply whatever the file
        // needs to express these links.
        probe.target = child;
        probe.partner = child.AddComponent<ContentProbe>();
        // A built-in mesh has to be written as a reference by name and not as vertex data, since
        // the loaded holder must get the same mesh object back.
        child.AddComponent<AssetHolder>().mesh = Resources.Load<Mesh>("builtin:Quad");

        // The Roads folder does not exist yet, so the writer has to create it.
        ContentWriter.WriteTemplate(road, Path.Combine(assets, "Resources/Roads/Road.json"));
        var loaded = Resources.Load<GameObject>("Roads/Road")!;

        var lp = loaded.GetComponent<ContentProbe>()!;
        GameObject lane = loaded.transform.GetChild(0).gameObject;
        Assert.Same(lane, lp.target);
        Assert.Same(lane.GetComponent<ContentProbe>(), lp.partner);
        Assert.Same(Resources.Load<Mesh>("builtin:Quad"), lane.GetComponent<AssetHolder>()!.mesh);
    }
}
