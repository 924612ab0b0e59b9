#!/usr/bin/python3
"""Writes the game's Japanese face, Regular and Bold, cut down to the characters the game's texts use.

Usage: subset_jp_font.py [CONTENT_DIR]

Needs Debian's packages fonts-noto-cjk (the full Noto Sans CJK collections) and fonttools
(`apt-get install fonts-noto-cjk fonttools`). CONTENT_DIR defaults to the content folder beside
this tool's repository. Every character of the fourteen vocabularies (content/loc/*.json) and of
the level texts (content/loc/levels/*.json) is kept, with printable ASCII and the full-width forms
the texts may gain; the Japanese face of each collection (its first font) is cut to them and
written as content/fonts/NotoSansJP-Regular.otf and NotoSansJP-Bold.otf, and the fonts' licence
beside the others in content/fonts/licenses. Run it again whenever a text gains new characters.
"""
import json
import os
import shutil
import subprocess
import sys
import tempfile

COLLECTIONS = {
    "Regular": "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
    "Bold": "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc",
}
COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"


def texts(node):
    if isinstance(node, str):
        yield node
    elif isinstance(node, dict):
        for v in node.values():
            yield from texts(v)
    elif isinstance(node, list):
        for v in node:
            yield from texts(v)


def characters(content):
    chars = set(chr(c) for c in range(0x20, 0x7F))
    chars.update("\u00A0\u3000、。「」『』（）！？・ー…〜：；")
    loc = os.path.join(content, "loc")
    for folder in (loc, os.path.join(loc, "levels")):
        for name in sorted(os.listdir(folder)):
            if not name.endswith(".json"):
                continue
            with open(os.path.join(folder, name), encoding="utf-8") as f:
                for t in texts(json.load(f)):
                    chars.update(t)
    return sorted(c for c in chars if c.isprintable() or c in "\u00A0\u3000")


def main():
    here = os.path.dirname(os.path.abspath(__file__))
    content = sys.argv[1] if len(sys.argv) > 1 else os.path.join(here, "..", "..", "content")
    content = os.path.abspath(content)
    for path in list(COLLECTIONS.values()) + [COPYRIGHT]:
        if not os.path.exists(path):
            sys.exit(f"subset_jp_font: {path} is missing (apt-get install fonts-noto-cjk fonttools)")
    chars = characters(content)
    fonts = os.path.join(content, "fonts")
    with tempfile.NamedTemporaryFile("w", encoding="utf-8", suffix=".txt", delete=False) as f:
        f.write("".join(chars))
        text_file = f.name
    try:
        for weight, collection in COLLECTIONS.items():
            out = os.path.join(fonts, f"NotoSansJP-{weight}.otf")
            subprocess.run(["pyftsubset", collection, "--font-number=0", f"--text-file={text_file}",
                            f"--output-file={out}", "--layout-features=*", "--name-IDs=*", "--name-languages=*",
                            "--notdef-outline", "--no-hinting"], check=True)
            print(f"{out}: {os.path.getsize(out)} bytes")
    finally:
        os.unlink(text_file)
    shutil.copyfile(COPYRIGHT, os.path.join(fonts, "licenses", "fonts-noto-cjk.copyright.txt"))
    print(f"{len(chars)} characters kept")


if __name__ == "__main__":
    main()
