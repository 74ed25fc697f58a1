/*
 * Writes small content folders to the temp directory so that lint and batch tests can build them
 * without touching the repository. Tests copy Minimal, change the copy and pass it to Create. The
 * TempContent they get back owns the folder and removes it on Dispose.
 */
using Engine;

namespace ContentBuilder.Tests;

/// <summary>Makes throw-away content folders for lint cases.</summary>
public static class ContentFixture
{
    /// <summary>The smallest content that passes the lint: one sound with its group and parameters, one entity model.</summary>
    public static readonly Dictionary<string, string> Minimal = new()
    {
        ["tables/Group0/Sound.txt"] = "# Id,Name,SoundGroupId,SoundPlayParamId\n10003,ButtonClick,2,1\n10009,EatNormal,2,1\n",
        ["tables/Group0/SoundGroup.txt"] = "1,Music,1,false,false,0.6\n2,Sound,8,false,false,1\n",
        ["tables/Group0/SoundPlayParam.txt"] = "1,0,false,false,0,1,0,1,0,0,100,0\n",
        ["tables/Group0/Entity.txt"] = "101,Bomb,SpecialProduct,5\n",
        ["models/SpecialProduct/Bomb.json"] = "{ \"Name\": \"Bomb\", \"Parts\": [ { \"Kind\": \"Sphere\", \"Color\": \"#222222\" } ] }",
        ["templates/UI/Main/MainView.template"] = "{ \"name\": \"MainView\", \"root\": { \"name\": \"MainView\", \"components\": [ { \"type\": \"Image\", \"sprite\": \"UI/Circle_Large\" } ] } }",
        ["localization/English/Localization.csv"] = "Home_Play,Play\nHome_Level,Level {0}\n",
        ["localization/French/Localization.csv"] = "Home_Play,Jouer\nHome_Level,Niveau {0}\n",
    };

    /// <summary>
    /// The caller must dispose the result. Minimal is shared by the tests, so copy it before
    /// changing an entry.
    /// </summary>
    public static TempContent Create(IDictionary<string, string> files) => new(files);
}

public sealed class TempContent : IDisposable
{
    public TempContent(IDictionary<string, string> files)
    {
        Root = Directory.CreateTempSubdirectory("content").FullName;
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(Root, path);
            // Keys may name nested folders, and WriteAllText does not create them.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
    }

    public string Root { get; }

    /// <summary>
    /// Gives a path beside Root, not inside it, so output never mixes with the content. It creates
    /// nothing. The name starts with Root's own name, which lets Dispose find it.
    /// </summary>
    public string Out(string name) => Path.Combine(Root, "..", Path.GetFileName(Root) + "-" + name);

    public void Dispose()
    {
        // The pattern matches Root and the folders named by Out, so a root content1 also takes
        // content1-out with it.
        foreach (var dir in Directory.GetDirectories(Path.GetDirectoryName(Root)!, Path.GetFileName(Root) + "*"))
            Directory.Delete(dir, true);
    }
}
