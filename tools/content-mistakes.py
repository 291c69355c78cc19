#!/usr/bin/env python3
"""Applies each mistake of the content-mistake table to a fresh copy of the content folder and runs a built game's
content check on it (ZEPHRAN_CONTENT points the game at the copy). Prints one line per mistake, then how many of
them passed the check. Exit code 0 when the check refused every mistake.

    tools/content-mistakes.py --game src/Zephran.Desktop/bin/Release/net10.0/Zephran.Desktop

The table is tests/Zephran.Game.Tests/Content/ContentMistakes.json, the one the game's own table test runs.
"""
import argparse
import copy
import json
import os
import shutil
import subprocess
import sys
import tempfile

HERE = os.path.dirname(os.path.abspath(__file__))
REPO = os.path.dirname(HERE)


def strip_comments(text):
    """Content files may hold // comments; drop them outside strings so json can read the file."""
    out, i, in_string = [], 0, False
    while i < len(text):
        c = text[i]
        if in_string:
            out.append(c)
            if c == "\\":
                out.append(text[i + 1])
                i += 1
            elif c == '"':
                in_string = False
        elif c == '"':
            in_string = True
            out.append(c)
        elif text.startswith("//", i):
            while i < len(text) and text[i] != "\n":
                i += 1
            continue
        else:
            out.append(c)
        i += 1
    return "".join(out)


def matches(element, fields):
    return isinstance(element, dict) and all(element.get(k) == v for k, v in fields.items())


def step_into(node, step):
    """The places a step leads to from node: (container, key) pairs."""
    if isinstance(step, str):
        return [(node, step)]
    if isinstance(step, int):
        return [(node, step if step >= 0 else len(node) + step)]
    if "where" in step:
        return [(node, next(i for i, e in enumerate(node) if matches(e, step["where"])))]
    if "every" in step:
        return [(node, i) for i, e in enumerate(node) if matches(e, step["every"])]
    if "item" in step:
        if isinstance(node, dict):
            return [(node["items"], step["item"])]
        return [(node, step["item"])]
    raise ValueError(f"unknown step {step}")


def places(doc, steps):
    found = [(None, None, doc)]
    for step in steps:
        nxt = []
        for _, _, node in found:
            for container, key in step_into(node, step):
                nxt.append((container, key, container.get(key) if isinstance(container, dict) else container[key]))
        found = nxt
    return found


def apply(op, docs):
    doc = docs[op["file"]]
    targets = places(doc, op["at"])
    if "set" in op:
        for container, key, _ in targets:
            container[key] = copy.deepcopy(op["set"])
    elif "delete" in op:
        # Back to front, so removing one list element leaves the indices of the others.
        for container, key, _ in sorted(targets, key=lambda t: t[1] if isinstance(t[1], int) else 0, reverse=True):
            del container[key]
    elif "setEach" in op:
        for _, _, node in targets:
            for k in node:
                node[k] = copy.deepcopy(op["setEach"])
    elif "append" in op:
        item = copy.deepcopy(op["append"])
        if "cellOf" in op:
            item["cell"] = copy.deepcopy(places(doc, op["cellOf"])[0][2]["cell"])
        for _, _, node in targets:
            node.append(item)
    else:
        raise ValueError(f"unknown op {op}")


def main():
    ap = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    ap.add_argument("--game", required=True, help="the built Zephran.Desktop to run")
    ap.add_argument("--content", default=os.path.join(REPO, "content"), help="the content folder to copy")
    ap.add_argument("--table", default=os.path.join(REPO, "tests", "Zephran.Game.Tests", "Content", "ContentMistakes.json"))
    args = ap.parse_args()
    table = json.load(open(args.table, encoding="utf-8"))
    passed = 0
    work = tempfile.mkdtemp(prefix="zephran-mistakes-")
    try:
        for n, mistake in enumerate(table["mistakes"], 1):
            folder = os.path.join(work, "content")
            shutil.rmtree(folder, ignore_errors=True)
            shutil.copytree(args.content, folder)
            docs = {}
            for op in mistake["ops"]:
                if op["file"] not in docs:
                    with open(os.path.join(folder, op["file"]), encoding="utf-8") as f:
                        docs[op["file"]] = json.loads(strip_comments(f.read()))
                apply(op, docs)
            for name, doc in docs.items():
                with open(os.path.join(folder, name), "w", encoding="utf-8") as f:
                    json.dump(doc, f, indent=1)
            env = dict(os.environ, ZEPHRAN_CONTENT=folder)
            run = subprocess.run([args.game, "--check-content"], env=env, capture_output=True, text=True, timeout=120)
            said = next((l for l in run.stderr.splitlines() if "broken content" in l), run.stderr.strip().splitlines()[-1:] or [""])
            said = said if isinstance(said, str) else said[0]
            if run.returncode == 0:
                passed += 1
                print(f"{n:2} PASSES   {mistake['mistake']}")
            else:
                print(f"{n:2} refused  {mistake['mistake']}: exit {run.returncode}: {said[:220]}")
        total = len(table["mistakes"])
        print(f"{passed} of {total} mistakes pass --check-content; {total - passed} refused")
        return 0 if passed == 0 else 1
    finally:
        shutil.rmtree(work, ignore_errors=True)


if __name__ == "__main__":
    sys.exit(main())
