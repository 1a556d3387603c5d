/*
 * Builds plant pieces directly in code on a runtime owned by each fixture, so tests share no
 * scene. Tests make items and shelves, wire components through Create, then step Runtime
 * themselves and read the outcome from the scene, Count or Log.
 */
using System.Numerics;
using Core.Production;
using Core.Production.InputPlaces;
using Core.Production.Items;
using Winery.Engine.Core;
using Winery.Engine.Logging;

namespace Winery.Game.Tests.Production;

/// <summary>Small pieces of a plant built in code: item templates, shelves, input places.</summary>
internal sealed class PlantFixture
{
    public PlantFixture(ulong seed = 1)
    {
        // Log can be passed here because property initializers run before the constructor body.
        // RethrowFailures lets a component's exception fail the test.
        Runtime = new Runtime(new RuntimeOptions { RethrowFailures = true, Seed = seed, LogSinks = new[] { (ILogSink)Log } });
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    public Item Template(ItemType type, Vector3 position = default)
    {
        // Marked as a template so that it serves as a source for clones and stays out of Count.
        var obj = new SceneObject(Runtime, type + " template", null, isTemplate: true);
        obj.Transform.Position = position;
        var item = obj.AddComponent<Item>();
        item.type = type;
        return item;
    }

    public Item NewItem(ItemType type, Vector3 position = default)
    {
        var item = Runtime.CreateObject(type.ToString()).AddComponent<Item>();
        item.type = type;
        item.Transform.Position = position;
        return item;
    }

    /// <summary>A shelf of <paramref name="places"/> slots one metre apart along x from <paramref name="origin"/>.</summary>
    public DefaultTakeaway Shelf(int places, Vector3 origin = default, string name = "Shelf")
    {
        var shelf = Runtime.CreateObject(name);
        shelf.Transform.Position = origin;
        var takeaway = shelf.AddComponent<DefaultTakeaway>();
        // The index sets both the position and the order in itemPlaces: slot 2 sits at x = 2 from
        // the origin. Zero places gives a shelf that can hold nothing.
        for (int i = 0; i < places; i++)
        {
            var place = Runtime.CreateObject($"Place {i}", shelf.Transform);
            place.Transform.LocalPosition = new Vector3(i, 0f, 0f);
            takeaway.itemPlaces.Add(place.AddComponent<ItemPlace>());
        }
        takeaway.takeawayPosition = Runtime.CreateObject("Pick-up", shelf.Transform).Transform;
        return takeaway;
    }

    /// <summary>Adds a component to a fresh object with its fields set before its creation hook runs.</summary>
    public T Create<T>(Action<T> configure, string? name = null) where T : Component, new()
    {
        var obj = Runtime.CreateObject(name ?? typeof(T).Name);
        // While the object is inactive the creation hook waits, so configure can fill in the
        // fields first. Whatever configure refers to must already exist.
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        configure(component);
        obj.SetActive(true);
        return component;
    }

    public RedirectInputPlace Redirect(ProductionTakeawayBase into) => Create<RedirectInputPlace>(p =>
    {
        p.takeaway = into;
        p.approachPositionTransform = p.Transform;
    });

    public int Count(ItemType type)
    {
        // Counts what is in the scene now, so step a frame after a destroy before relying on the
        // number.
        var items = new List<Item>();
        Runtime.Scene.FindAll(items);
        return items.Count(i => i.Type == type);
    }
}
