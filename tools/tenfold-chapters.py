#!/usr/bin/env python3
"""Makes a copy of a build of the game whose content holds every chapter ten times, for measuring
what the start and the memory pay for chapters: not shipped content.

    tools/tenfold-chapters.py BUILD OUT [TIMES]

BUILD is a build's output folder (src/Desktop/bin/Debug/net10.0, or a publish folder); it is copied
to OUT, and OUT/content is rewritten: the chapters follow one another TIMES times (default 10), each
copy with maps of its own (the graphs copied under new names) and scenery of its own (each sprite a
chapter's levels name copied in the art under a new name, so each copy paints as much as its chapter
does) and loot recipes of its own (its chapter's). Run OUT/Brakmoor.Desktop as the build itself.
"""
import json
import os
import shutil
import sys


def main():
    if len(sys.argv) < 3:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    build, out = sys.argv[1], sys.argv[2]
    times = int(sys.argv[3]) if len(sys.argv) > 3 else 10
    if not os.path.isfile(os.path.join(build, "content", "chapters", "chapters.json")):
        print(f"no content in {build}", file=sys.stderr)
        return 1
    if os.path.exists(out):
        shutil.rmtree(out)
    shutil.copytree(build, out, symlinks=True)
    content = os.path.join(out, "content")
    chapters_file = os.path.join(content, "chapters", "chapters.json")
    graphs_file = os.path.join(content, "chapters", "graphs.json")
    art_file = os.path.join(content, "art", "scenery.json")
    chapters = load(chapters_file)
    graphs = load(graphs_file)
    art = load(art_file)
    sprites = {s["name"]: s for s in art["sprites"]}
    graph_by_name = {g["graphName"]: g for g in graphs["graphs"]}

    originals = chapters["chapters"]
    all_chapters, new_graphs, new_sprites = [], [], []
    for copy in range(times):
        for chapter in originals:
            if copy == 0:
                all_chapters.append(chapter)
                continue
            twin = json.loads(json.dumps(chapter))
            twin["title"] = f"{chapter['title']} ({copy + 1})"
            if "chapterName" in twin:
                twin["chapterName"] = f"{chapter['chapterName']} {copy + 1}"
            made = {}
            for level in twin["levels"]:
                graph = level["navigationGraph"]
                name = f"{graph}-{copy + 1}"
                if graph in graph_by_name and name not in made:
                    g = json.loads(json.dumps(graph_by_name[graph]))
                    g["graphName"] = name
                    new_graphs.append(g)
                    made[name] = True
                level["navigationGraph"] = name
                level["spawnPrefabs"] = [rename(n, copy, sprites, new_sprites) for n in level.get("spawnPrefabs", [])]
                level["rareObjectPrefabs"] = [rename(n, copy, sprites, new_sprites) for n in level.get("rareObjectPrefabs", [])]
                for visual in level.get("sublevelVisualSettings", []):
                    visual["locationPrefabs"] = [rename(n, copy, sprites, new_sprites) for n in visual.get("locationPrefabs", [])]
            all_chapters.append(twin)
    chapters["chapters"] = all_chapters
    graphs["graphs"].extend(new_graphs)
    # The loot of a copy's levels is its chapter's (the recipes are keyed by chapter and level number).
    filters_file = os.path.join(content, "items", "level-filters.json")
    filters = load(filters_file)
    originals_filters = list(filters["levels"])
    for copy in range(1, times):
        for entry in originals_filters:
            twin = json.loads(json.dumps(entry))
            twin["chapter"] = entry["chapter"] + copy * len(originals)
            filters["levels"].append(twin)
    save(filters_file, filters)
    art["sprites"].extend(new_sprites)
    save(chapters_file, chapters)
    save(graphs_file, graphs)
    save(art_file, art)
    levels = sum(len(c["levels"]) for c in all_chapters)
    print(f"{out}: {len(all_chapters)} chapters, {levels} levels, {len(graphs['graphs'])} maps, "
          f"{len(new_sprites)} scenery sprites added to {os.path.relpath(art_file, out)}")
    return 0


def rename(name, copy, sprites, new_sprites):
    """The copy's own sprite of a name the scenery art holds (made once); other names stay."""
    recipe = sprites.get(name)
    if recipe is None:
        return name
    twin_name = f"{name}~{copy + 1}"
    if twin_name not in sprites:
        twin = json.loads(json.dumps(recipe))
        twin["name"] = twin_name
        sprites[twin_name] = twin
        new_sprites.append(twin)
    return twin_name


def load(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


def save(path, data):
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False)


if __name__ == "__main__":
    sys.exit(main())
