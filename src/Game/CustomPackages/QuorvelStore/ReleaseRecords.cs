namespace Wendhold.Game.QuorvelStore;

// The code-hosting service's answers the package store reads: the account, its files and commits, and the
// releases whose assets carry the packages. Plain records the JSON reader fills and the writer writes back,
// their fields named and ordered as the service sends them. The game itself neither fills nor sends them and
// holds no client for the service.

/// <summary>An account's plan.</summary>
public sealed class Plan
{
    public string? name;
    public int space;
    public int collaborators;
    public int private_repos;
}

/// <summary>An account as the service describes it, with its counters and plan.</summary>
public sealed class User
{
    public string? login;
    public int id;
    public string? avatar_url;
    public string? gravatar_id;
    public string? url;
    public string? html_url;
    public string? followers_url;
    public string? following_url;
    public string? gists_url;
    public string? starred_url;
    public string? subscriptions_url;
    public string? organizations_url;
    public string? repos_url;
    public string? events_url;
    public string? received_events_url;
    public string? type;
    public bool site_admin;
    public string? name;
    public string? company;
    public string? blog;
    public string? location;
    public string? email;
    /// <summary>Whatever the service sends (true, false or null).</summary>
    public object? hireable;
    /// <summary>Whatever the service sends (a text or null).</summary>
    public object? bio;
    public int public_repos;
    public int public_gists;
    public int followers;
    public int following;
    public DateTime? created_at;
    public DateTime? updated_at;
    public int private_gists;
    public int total_private_repos;
    public int owned_private_repos;
    public int disk_usage;
    public int collaborators;
    public bool two_factor_authentication;
    public Plan? plan;
}

/// <summary>The account that made a release: the public part of <see cref="User"/>.</summary>
public sealed class Author
{
    public string? login;
    public int id;
    public string? avatar_url;
    public string? gravatar_id;
    public string? url;
    public string? html_url;
    public string? followers_url;
    public string? following_url;
    public string? gists_url;
    public string? starred_url;
    public string? subscriptions_url;
    public string? organizations_url;
    public string? repos_url;
    public string? events_url;
    public string? received_events_url;
    public string? type;
    public bool site_admin;
}

/// <summary>The account that uploaded a release asset: the public part of <see cref="User"/>.</summary>
public sealed class Uploader
{
    public string? login;
    public int id;
    public string? avatar_url;
    public string? gravatar_id;
    public string? url;
    public string? html_url;
    public string? followers_url;
    public string? following_url;
    public string? gists_url;
    public string? starred_url;
    public string? subscriptions_url;
    public string? organizations_url;
    public string? repos_url;
    public string? events_url;
    public string? received_events_url;
    public string? type;
    public bool site_admin;
}

/// <summary>The three addresses of a stored file.</summary>
public sealed class Links
{
    public string? self;
    public string? git;
    public string? html;
}

/// <summary>A file sent to the service: the commit message and the file's content.</summary>
public sealed class UploadFile
{
    public string? message;
    public string? content;

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "message : {0}, content : {1}", message, content);
}

/// <summary>The service's answer to an upload: the file as it now stands.</summary>
public sealed class UploadResponse
{
    public Content? content;
}

/// <summary>A stored file without its content.</summary>
public sealed class Content
{
    public string? name;
    public string? path;
    public string? sha;
    public int size;
    public string? url;
    public string? html_url;
    public string? git_url;
    public string? download_url;
    public string? type;
    public Links? _links;
}

/// <summary>A commit, described as the service describes a stored file.</summary>
public sealed class Commit
{
    public string? name;
    public string? path;
    public string? sha;
    public int size;
    public string? url;
    public string? html_url;
    public string? git_url;
    public string? download_url;
    public string? type;
    public Links? _links;
}

/// <summary>A stored file with its content and the content's encoding.</summary>
public sealed class GitHubFile
{
    public string? name;
    public string? path;
    public string? sha;
    public int size;
    public string? url;
    public string? html_url;
    public string? git_url;
    public string? download_url;
    public string? type;
    public string? content;
    public string? encoding;
    public Links? _links;

    public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "name : {0}, path : {1}, sha : {2}, size : {3}, url : {4}, html_url : {5}, git_url : {6}, download_url : {7}, type : {8}, content : {9}, encoding : {10}, _links : {{self : {11}, git : {12}, html : {13}}}",
        name, path, sha, size, url, html_url, git_url, download_url, type, content, encoding, _links?.self, _links?.git, _links?.html);
}

/// <summary>One file attached to a release.</summary>
public sealed class Asset
{
    public string? url;
    public int id;
    public string? name;
    /// <summary>Whatever the service sends (a text or null).</summary>
    public object? label;
    public Uploader? uploader;
    public string? content_type;
    public string? state;
    public int size;
    public int download_count;
    public DateTime? created_at;
    public DateTime? updated_at;
    public string? browser_download_url;
}

/// <summary>A release of a package's repository, with its assets.</summary>
public sealed class Release
{
    /// <summary>What the name of a package archive holds: the asset of a release that is the package.</summary>
    public const string c_PackageExtension = ".wpkg";

    public string? url;
    public string? assets_url;
    public string? upload_url;
    public string? html_url;
    public int id;
    public string? tag_name;
    public string? target_commitish;
    public string? name;
    public bool draft;
    public Author? author;
    public bool prerelease;
    public DateTime? created_at;
    public DateTime? published_at;
    public List<Asset>? assets;
    public string? tarball_url;
    public string? zipball_url;
    public string? body;

    /// <summary>The first asset, in the release's order, whose name holds <see cref="c_PackageExtension"/>; none when no asset does.</summary>
    public Asset? GetPackageAsset()
    {
        if (assets is null) return null;
        for (int i = 0; i < assets.Count; i++)
            if (assets[i]?.name is { } assetName && assetName.Contains(c_PackageExtension, StringComparison.Ordinal)) return assets[i];
        return null;
    }
}

/// <summary>A repository's releases.</summary>
public sealed class Releases
{
    public List<Release>? releases;
}

/// <summary>The service's answer to a refused request.</summary>
public sealed class ErrorMessage
{
    public string? message;
    public string? documentation_url;
}
