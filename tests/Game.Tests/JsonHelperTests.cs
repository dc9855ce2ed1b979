/*
 * Checks JsonHelper's two ways of moving data: arrays through JSON text, with and without a
 * wrapping object, and items or arrays through files in a scratch folder that is deleted at the
 * end.
 */
using System.Text.Json;
using Wendhold.Game;

namespace Wendhold.Game.Tests;

public class JsonHelperTests
{
    public class Item
    {
        public string name = "";
        public int count;
    }

    [Fact]
    public void Arrays_round_trip_through_the_wrapper_and_bare_arrays_read_back()
    {
        var text = JsonHelper.ToJsonArray(new[] { new Item { name = "a", count = 1 }, new Item { name = "b", count = 2 } });
        using (var doc = JsonDocument.Parse(text))
        {
            // Comparing the whole list of names also fails if the wrapper gains a second property.
            Assert.Equal(new[] { "array" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        }
        // Neither item holds a line break, so one found here comes from the indented layout.
        Assert.Contains("\n", text);
        var back = JsonHelper.FromJsonArrayWithWrapper<Item>(text);
        Assert.Equal(new[] { "a:1", "b:2" }, back.Select(i => i.name + ":" + i.count));

        var bare = JsonHelper.FromJsonArray<Item>("[{\"name\":\"c\",\"count\":3}]");
        Assert.Equal("c", Assert.Single(bare).name);
    }

    [Fact]
    public void Files_save_load_and_missing_paths_give_the_default_or_an_empty_list()
    {
        // The GUID gives each run its own folder, so leftovers of another run can't make the
        // missing path exist.
        var dir = Path.Combine(Path.GetTempPath(), "wendhold-json-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var missing = Path.Combine(dir, "none.json");
            Assert.Null(JsonHelper.Load<Item>(missing));
            // A missing file yields default(T): null for the class above, 0 for int.
            Assert.Equal(0, JsonHelper.Load<int>(missing));
            Assert.Empty(JsonHelper.LoadArray<Item>(missing));

            var one = Path.Combine(dir, "one.json");
            JsonHelper.Save(one, new Item { name = "x", count = 9 }, append: false);
            Assert.Equal(9, JsonHelper.Load<Item>(one)!.count);

            var many = Path.Combine(dir, "many.json");
            JsonHelper.SaveArray(many, new[] { new Item { name = "y" } }, append: false);
            Assert.Equal("y", Assert.Single(JsonHelper.LoadArray<Item>(many)).name);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
