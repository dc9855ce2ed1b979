using System.Globalization;
using System.Text;

namespace Wendhold.Game.QuorvelStore;

/// <summary>
/// One package of the studio's catalogue, as the package store lists it: what it is, which version and where
/// it stands here against the server (the shas of the archive and the icon). A plain record the JSON reader
/// fills and the writer writes back; nothing in the game reads it.
/// </summary>
public sealed class Package
{
    public bool fetchingDesc;
    public string? name;
    public string? author;
    public string? displayName;
    public string? description;
    public string? version;
    /// <summary>The engine version the package is made for.</summary>
    public string? engineVersion;
    public string? category;
    public string? subCategory;
    public int size;
    public bool isInstalled;
    public string? packageLocalSha;
    public string? packageServerSha;
    public string? iconLocalSha;
    public string? iconServerSha;
    public ListContainer? dependencies;
    public ListContainer? tags;
    public int index;
    public int showIndex;
    public string? documentationLink;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "fetchingDesc : {0}, name : {1}, author : {2}, displayName : {3}, description : {4}, version : {5}, engineVersion : {6}, category : {7}, subCategory : {8}, size : {9}, isInstalled : {10}, packageLocalSha : {11}, packageServerSha : {12}, iconLocalSha : {13}, iconServerSha : {14}, dependencies : {15}, tags : {16}, index : {17}, showIndex : {18}, documentationLink : {19}",
        fetchingDesc, name, author, displayName, description, version, engineVersion, category, subCategory, size, isInstalled,
        packageLocalSha, packageServerSha, iconLocalSha, iconServerSha, dependencies?.ToString() ?? "[]", tags?.ToString() ?? "[]", index, showIndex, documentationLink);
}

/// <summary>A list of texts kept in an object, so the JSON reader and writer take it as a field.</summary>
public sealed class ListContainer
{
    public List<string>? dataList;

    /// <summary>"[a, b]": the items between brackets, a comma and a blank between two; "[]" for none.</summary>
    public override string ToString()
    {
        if (dataList is null || dataList.Count == 0) return "[]";
        var text = new StringBuilder("[");
        for (int i = 0; i < dataList.Count; i++) text.Append(dataList[i]).Append(", ");
        text.Length -= 2;
        return text.Append(']').ToString();
    }
}

/// <summary>The package store's own settings: its modes, the package last downloaded and the catalogue it listed.</summary>
public sealed class QuorvelStoreData
{
    public bool devMode;
    public bool isInitialized;
    public Package? downloadedPackageInfo;
    public List<Package>? packages;
}
