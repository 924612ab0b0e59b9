#!/usr/bin/env python3
"""Three-way merge of the level text files (content/loc/levels/<code>.json).

Two branches that add texts for different levels touch neighbouring lines, which a line merge
reports as a conflict. This merges by key instead: a key changed on one side only takes that
side's text; a key changed differently on both sides is a real conflict (exit 1, ours kept).
Keys stay in level order, as the files keep them.

Git calls it as a merge driver: merge.py BASE OURS THEIRS (OURS is rewritten).
Set it up once per clone:
  git config merge.level-texts.driver "python3 tools/merge-level-texts/merge.py %O %A %B"
"""
import json
import re
import sys


def load(path):
    try:
        with open(path, encoding="utf-8") as f:
            text = f.read()
        return (json.loads(text) if text.strip() else {}), text
    except (OSError, ValueError) as e:
        print(f"merge-level-texts: {path}: {e}", file=sys.stderr)
        return None, ""


def level_order(key):
    m = re.match(r"([A-Za-z]*?)(\d+)(.*)", key)
    return (0, m.group(1), int(m.group(2)), m.group(3)) if m else (1, key, 0, "")


def merge(base, ours, theirs, where, conflicts):
    out = {}
    for key in list(ours) + [k for k in theirs if k not in ours]:
        b, o, t = base.get(key), ours.get(key), theirs.get(key)
        if isinstance(o, dict) or isinstance(t, dict):
            out[key] = merge(b if isinstance(b, dict) else {}, o if isinstance(o, dict) else {},
                             t if isinstance(t, dict) else {}, where + "/" + key, conflicts)
            continue
        if o == t: value = o
        elif o == b: value = t
        elif t == b: value = o
        else:
            conflicts.append(f"{where}/{key}")
            value = o
        if value is not None:  # a key removed on one side and untouched on the other stays removed
            out[key] = value
    # sections keep their order; the texts inside a section are kept in level order
    return {k: out[k] for k in sorted(out, key=level_order)} if where else out


def main():
    base_path, ours_path, theirs_path = sys.argv[1:4]
    base, _ = load(base_path)
    ours, ours_text = load(ours_path)
    theirs, _ = load(theirs_path)
    if ours is None or theirs is None or base is None:
        return 1
    conflicts = []
    merged = merge(base, ours, theirs, "", conflicts)
    text = json.dumps(merged, indent=2, ensure_ascii=False)
    if ours_text.endswith("\n"): text += "\n"
    with open(ours_path, "w", encoding="utf-8") as f:
        f.write(text)
    for c in conflicts:
        print(f"merge-level-texts: both sides changed {c}; ours kept", file=sys.stderr)
    return 1 if conflicts else 0


if __name__ == "__main__":
    sys.exit(main())
