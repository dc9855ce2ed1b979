/*
 * Checks the store's JSON records against samples of the replies they model. Helper methods
 * compose the samples from shared account, file and asset fragments, and RoundTrip sends each one
 * through JsonHelper and back, comparing names, order and values. A second test covers the
 * records' text forms and the way a release picks its package asset. Because order is compared, a
 * field moved in a record or in a sample fails the test until the other follows.
 */
using System.Text.Json;
using Wendhold.Game.QuorvelStore;

namespace Wendhold.Game.Tests;

public class QuorvelStoreRecordsTests
{
    const string c_Plan = """{ "name": "pro", "space": 976562499, "collaborators": 0, "private_repos": 9999 }""";
    const string c_Links = """{ "self": "https://api.example/repos/q/store/contents/a.txt", "git": "https://api.example/repos/q/store/git/blobs/3d21", "html": "https://example/q/store/blob/main/a.txt" }""";

    /// <summary>
    /// Gives 17 members without the enclosing braces, so that a caller can wrap them as they are or
    /// append more, as the user sample does. In a $$ string only doubled braces are holes; single
    /// ones such as {/other_user} stay in the text.
    /// </summary>
    static string Account(string _Login, int _Id) => $$"""
        "login": "{{_Login}}", "id": {{_Id}}, "avatar_url": "https://avatars.example/u/{{_Id}}", "gravatar_id": "",
        "url": "https://api.example/users/{{_Login}}", "html_url": "https://example/{{_Login}}",
        "followers_url": "https://api.example/users/{{_Login}}/followers", "following_url": "https://api.example/users/{{_Login}}/following{/other_user}",
        "gists_url": "https://api.example/users/{{_Login}}/gists{/gist_id}", "starred_url": "https://api.example/users/{{_Login}}/starred{/owner}{/repo}",
        "subscriptions_url": "https://api.example/users/{{_Login}}/subscriptions", "organizations_url": "https://api.example/users/{{_Login}}/orgs",
        "repos_url": "https://api.example/users/{{_Login}}/repos", "events_url": "https://api.example/users/{{_Login}}/events{/privacy}",
        "received_events_url": "https://api.example/users/{{_Login}}/received_events", "type": "User", "site_admin": false
        """;

    /// <summary>
    /// _Middle lands between "type" and "_links", where GitHubFile has its two extra fields. It
    /// must be empty or end with a comma, or the sample stops being valid JSON.
    /// </summary>
    static string File(string _Name, string _Middle) => $$"""
        "name": "{{_Name}}", "path": "docs/{{_Name}}", "sha": "3d21ec53a331a6f037a91c368710b99387d012c1", "size": 5362,
        "url": "https://api.example/repos/q/store/contents/docs/{{_Name}}", "html_url": "https://example/q/store/blob/main/docs/{{_Name}}",
        "git_url": "https://api.example/repos/q/store/git/blobs/3d21", "download_url": "https://raw.example/q/store/main/docs/{{_Name}}",
        "type": "file", {{_Middle}}"_links": {{c_Links}}
        """;

    /// <summary>
    /// The 17 account members are followed by 20 more, the last being the plan object; the sum is
    /// the 37 fields asserted on User. The second fragment opens with a comma because Account ends
    /// without one.
    /// </summary>
    static readonly string s_User = "{" + Account("octo", 583231) + """
        , "name": "Octo Cat", "company": "Quorvel", "blog": "https://example/blog", "location": "Lisbon", "email": "octo@example.com",
        "hireable": true, "bio": null, "public_repos": 8, "public_gists": 8, "followers": 20, "following": 0,
        "created_at": "2011-01-25T18:44:36Z", "updated_at": "2024-06-03T09:12:00Z", "private_gists": 81, "total_private_repos": 100,
        "owned_private_repos": 100, "disk_usage": 10000, "collaborators": 8, "two_factor_authentication": true, "plan":
        """ + c_Plan + "}";
    static readonly string s_Author = "{" + Account("octo", 583231) + "}";
    static readonly string s_Content = "{" + File("a.txt", "") + "}";
    /// <summary>
    /// The doubled backslash leaves a JSON escape in the sample, so the value that is read ends in
    /// a real line break. The text form further down expects that break.
    /// </summary>
    static readonly string s_GitHubFile = "{" + File("readme.md", "\"content\": \"SGVsbG8=\\n\", \"encoding\": \"base64\", ") + "}";
    /// <summary>
    /// The null label has to come back as an explicit null, not be left out. One timestamp has a
    /// fraction and the other has none, so the writer must keep .5 and must not add zeros to whole
    /// seconds.
    /// </summary>
    static string Asset(int _Id, string _Name) => $$"""
        { "url": "https://api.example/repos/q/store/releases/assets/{{_Id}}", "id": {{_Id}}, "name": "{{_Name}}", "label": null,
          "uploader": { {{Account("ci-bot", 77)}} }, "content_type": "application/octet-stream", "state": "uploaded", "size": 1024,
          "download_count": 42, "created_at": "2024-02-27T19:35:32Z", "updated_at": "2024-02-27T19:35:32.5Z",
          "browser_download_url": "https://example/q/store/releases/download/v1.0.0/{{_Name}}" }
        """;
    /// <summary>
    /// Static fields initialise in the order they are written, so this one must stay below
    /// s_Author; above it, the author would be inserted as nothing and the JSON would break. The
    /// three assets are a plain file, the archive, and a .sha file whose name contains the
    /// archive's name, in the order that the asset search is tested on.
    /// </summary>
    static readonly string s_Release = $$"""
        { "url": "https://api.example/repos/q/store/releases/1", "assets_url": "https://api.example/repos/q/store/releases/1/assets",
          "upload_url": "https://uploads.example/repos/q/store/releases/1/assets{?name,label}", "html_url": "https://example/q/store/releases/v1.0.0",
          "id": 1, "tag_name": "v1.0.0", "target_commitish": "main", "name": "v1.0.0", "draft": false, "author": {{s_Author}},
          "prerelease": false, "created_at": "2024-02-27T19:35:32Z", "published_at": null,
          "assets": [{{Asset(10, "notes.txt")}}, {{Asset(11, "shaker-1.0.0.wpkg")}}, {{Asset(12, "shaker-1.0.0.wpkg.sha")}}],
          "tarball_url": "https://api.example/repos/q/store/tarball/v1.0.0", "zipball_url": "https://api.example/repos/q/store/zipball/v1.0.0",
          "body": "First release." }
        """;
    /// <summary>
    /// Both lists sit in an object under "dataList", the shape of ListContainer; the empty one must
    /// come back as an empty list, not as null.
    /// </summary>
    static readonly string s_Package = """
        { "fetchingDesc": false, "name": "com.quorvel.shaker", "author": "Quorvel", "displayName": "Shaker", "description": "Shakes the camera.",
          "version": "1.0.0", "engineVersion": "3.2", "category": "Camera", "subCategory": "Effects", "size": 20480, "isInstalled": true,
          "packageLocalSha": "aa11", "packageServerSha": "bb22", "iconLocalSha": "cc33", "iconServerSha": "dd44",
          "dependencies": { "dataList": ["com.quorvel.maths", "com.quorvel.singleton"] }, "tags": { "dataList": [] },
          "index": 3, "showIndex": 1, "documentationLink": "https://example/q/shaker#readme" }
        """;

    /// <summary>
    /// Reads the sample through the game's JSON reader and writes it back through its writer: every field comes
    /// back with its value (so each was read), under its own name, in the record's order, and nothing else.
    /// </summary>
    static T RoundTrip<T>(string _Sample)
    {
        // The two directions differ in shape: the reader takes a bare array, while the writer puts
        // it in an object under "array". The sample is wrapped in brackets here and unwrapped
        // through that property below.
        var read = Assert.Single(JsonHelper.FromJsonArray<T>("[" + _Sample + "]"));
        var written = JsonHelper.ToJsonArray(new[] { read });
        using var sample = JsonDocument.Parse(_Sample);
        using var back = JsonDocument.Parse(written);
        var item = back.RootElement.GetProperty("array")[0];
        // DeepEquals ignores the order of an object's properties, so the order is compared
        // separately, on the outermost object. A field missing from the record shows up here as a
        // missing name.
        Assert.Equal(Names(sample.RootElement), Names(item));
        Assert.True(JsonElement.DeepEquals(sample.RootElement, item), typeof(T).Name + " came back as " + item);
        return read!;
    }

    static IEnumerable<string> Names(JsonElement _Object) => _Object.EnumerateObject().Select(p => p.Name).ToList();

    [Fact]
    public void Every_record_reads_a_sample_and_writes_it_back_field_for_field_in_its_order()
    {
        Assert.Equal(9999, RoundTrip<Plan>(c_Plan).private_repos);
        var user = RoundTrip<User>(s_User);
        // DateTime equality compares ticks and ignores the kind. That the time is written back as
        // UTC, with its Z, is held by the text comparison inside RoundTrip.
        Assert.Equal(new DateTime(2011, 1, 25, 18, 44, 36, DateTimeKind.Utc), user.created_at);
        // The field counts catch a field added to the record but not to the sample, should the
        // writer leave it out.
        Assert.Equal(37, typeof(User).GetFields().Length);
        Assert.Equal("pro", user.plan!.name);
        Assert.Equal(583231, RoundTrip<Author>(s_Author).id);
        Assert.Equal(17, typeof(Author).GetFields().Length);
        Assert.Equal("ci-bot", RoundTrip<Uploader>("{" + Account("ci-bot", 77) + "}").login);
        Assert.Equal("https://example/q/store/blob/main/a.txt", RoundTrip<Links>(c_Links).html);
        Assert.Equal("U29tZQ==", RoundTrip<UploadFile>("""{ "message": "Add a.txt", "content": "U29tZQ==" }""").content);
        Assert.Equal(5362, RoundTrip<UploadResponse>("{ \"content\": " + s_Content + " }").content!.size);
        Assert.Equal("docs/a.txt", RoundTrip<Content>(s_Content).path);
        // Commit is read from the same sample as Content, so the two records need the same fields
        // in the same order.
        Assert.Equal("file", RoundTrip<Commit>(s_Content).type);
        Assert.Equal("base64", RoundTrip<GitHubFile>(s_GitHubFile).encoding);
        Assert.Equal("uploaded", RoundTrip<Asset>(Asset(10, "notes.txt")).state);
        var release = RoundTrip<Release>(s_Release);
        Assert.Null(release.published_at);
        Assert.Equal(3, release.assets!.Count);
        Assert.Equal("v1.0.0", Assert.Single(RoundTrip<Releases>("{ \"releases\": [" + s_Release + "] }").releases!).tag_name);
        Assert.Equal("Not Found", RoundTrip<ErrorMessage>("""{ "message": "Not Found", "documentation_url": "https://docs.example/rest" }""").message);
        Assert.Equal("3.2", RoundTrip<Package>(s_Package).engineVersion);
        Assert.Equal(new[] { "a", "b" }, RoundTrip<ListContainer>("""{ "dataList": ["a", "b"] }""").dataList);
        // One package sample serves as the single downloaded package and twice in the list, so
        // nested records are covered both as a field and as list items.
        var store = RoundTrip<QuorvelStoreData>("{ \"devMode\": true, \"isInitialized\": false, \"downloadedPackageInfo\": " + s_Package + ", \"packages\": [" + s_Package + ", " + s_Package + "] }");
        Assert.Equal(2, store.packages!.Count);
        Assert.Equal(1080, RoundTrip<ScreenSize>("""{ "name": "Portrait HD", "width": 1080, "height": 1920 }""").width);
    }

    [Fact]
    public void Text_forms_list_the_fields_and_a_release_finds_its_package_archive()
    {
        // The text form is "name : value" pairs joined by commas, in field order. A list prints
        // its items in square brackets, and a null list prints like an empty one.
        Assert.Equal("message : Add a.txt, content : U29tZQ==", new UploadFile { message = "Add a.txt", content = "U29tZQ==" }.ToString());
        Assert.Equal("[x, y]", new ListContainer { dataList = new() { "x", "y" } }.ToString());
        Assert.Equal("[]", new ListContainer { dataList = new() }.ToString());
        Assert.Equal("[]", new ListContainer().ToString());

        var file = RoundTrip<GitHubFile>(s_GitHubFile).ToString();
        Assert.StartsWith("name : readme.md, path : docs/readme.md, sha : 3d21ec53a331a6f037a91c368710b99387d012c1, size : 5362, ", file);
        // A nested record prints in braces after its field name, and the content keeps its line
        // break unescaped.
        Assert.EndsWith("type : file, content : SGVsbG8=\n, encoding : base64, _links : {self : https://api.example/repos/q/store/contents/a.txt, git : https://api.example/repos/q/store/git/blobs/3d21, html : https://example/q/store/blob/main/a.txt}", file);
        var package = RoundTrip<Package>(s_Package).ToString();
        // Booleans print in the C# form, True, not as in JSON.
        Assert.Contains("engineVersion : 3.2, category : Camera, subCategory : Effects, size : 20480, isInstalled : True, ", package);
        Assert.Contains("dependencies : [com.quorvel.maths, com.quorvel.singleton], tags : [], index : 3, showIndex : 1, documentationLink : https://example/q/shaker#readme", package);

        // The first asset whose name holds the archive's extension, in the release's order; none without one.
        var release = RoundTrip<Release>(s_Release);
        Assert.Equal(11, release.GetPackageAsset()!.id);
        release.assets!.RemoveAt(1);
        // With asset 11 gone the list is 10 and 12. The .sha file matches too, since the extension
        // may stand anywhere in the name; the real archive wins above only because it comes
        // earlier.
        Assert.Equal(12, release.GetPackageAsset()!.id);
        // Index 1 is now asset 12, so notes.txt alone remains and nothing matches. A release whose
        // assets were never set gives null as well, without throwing.
        release.assets.RemoveAt(1);
        Assert.Null(release.GetPackageAsset());
        Assert.Null(new Release().GetPackageAsset());
    }
}
