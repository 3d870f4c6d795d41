// Keeps the server-rendered ranking fresh and switches boards without a reload. The page works without this
// file: the tabs are links and the search is a form; this only saves the round trips.
"use strict";

// The table decides the mode once: with a data-name the script follows that name's neighbourhood,
// without one the board's top. The handlers and the timer share the current board, the tag last
// rendered, the pending timer and the running request. Tab clicks and history steps go through
// select, which sets the board and calls refresh; refresh fetches the list and hands it to render.
(function () {
  const TOP_POLL_MS = 1000;
  const AROUND_POLL_MS = 1500;
  const SVG = "http://www.w3.org/2000/svg";

  const table = document.getElementById("board");
  if (!table) {
    return;
  }
  const body = table.tBodies[0];
  const placeLine = document.getElementById("place");
  const empty = document.getElementById("empty");
  const boardInput = document.querySelector(".search input[name=board]");
  const tabs = Array.from(document.querySelectorAll(".tabs a[data-board]"));
  const name = table.dataset.name || null;

  let board = table.dataset.board || "all";
  let lastTag = null;
  let timer = 0;
  let inFlight = null;

  function listUrl(forBoard) {
    return name === null
      ? "/page/top?board=" + encodeURIComponent(forBoard)
      : "/page/around?board=" + encodeURIComponent(forBoard) + "&name=" + encodeURIComponent(name);
  }

  function pageUrl(forBoard) {
    let url = "/";
    if (name !== null) {
      url += "?name=" + encodeURIComponent(name) + "&board=" + forBoard;
    } else if (forBoard !== "all") {
      url += "?board=" + forBoard;
    }
    return url;
  }

  function grouped(n) {
    return Number(n).toLocaleString("en-US");
  }

  // The same drawing as the server's: one path for each line's fills over the style sheet's empty rings, every
  // ring filling clockwise from twelve o'clock.
  function arc(cx, cy, fill) {
    // Written as a negation so that NaN, like zero and below, draws nothing.
    if (!(fill > 0)) {
      return "";
    }
    const top = cy - 11;
    // An SVG arc that ends where it starts draws nothing, and the rounding below could bring both
    // ends together near a full turn, so a full ring is two half circles.
    if (fill >= 0.9999) {
      return "M" + cx + "," + top + "A11,11 0 1 1 " + cx + "," + (cy + 11) + "A11,11 0 1 1 " + cx + "," + top;
    }
    const angle = fill * 2 * Math.PI;
    const x = Math.round((cx + 11 * Math.sin(angle)) * 100) / 100;
    const y = Math.round((cy - 11 * Math.cos(angle)) * 100) / 100;
    // Past half a turn the large-arc flag must be 1, or SVG takes the short way round. A quarter
    // fill at centre 15,14 gives M15,3A11,11 0 0 1 26,14.
    return "M" + cx + "," + top + "A11,11 0 " + (fill > 0.5 ? 1 : 0) + " 1 " + x + "," + y;
  }

  function path(className, d) {
    const p = document.createElementNS(SVG, "path");
    p.setAttribute("class", className);
    p.setAttribute("d", d);
    return p;
  }

  function rings(entry) {
    const svg = document.createElementNS(SVG, "svg");
    svg.setAttribute("class", "rr");
    svg.setAttribute("viewBox", "0 0 150 58");
    svg.setAttribute("aria-hidden", "true");
    for (let line = 0; line < 2; line++) {
      let d = "";
      for (let k = 0; k < 5; k++) {
        const value = parseFloat(entry["count_" + (line * 5 + k + 1)]);
        d += arc(15 + 30 * k, 14 + 30 * line, Number.isFinite(value) ? Math.min(Math.max(value, 0), 1) : 0);
      }
      if (d !== "") {
        svg.appendChild(path("f l" + (line + 1), d));
      }
    }
    return svg;
  }

  // Names are only ever set as text: whatever a player typed is shown as typed.
  function row(entry, place) {
    const tr = document.createElement("tr");
    if (place <= 3) {
      tr.classList.add("p" + place);
    }
    if (name !== null && entry.name === name) {
      tr.classList.add("me");
    }
    const no = document.createElement("td");
    no.className = "no";
    no.textContent = grouped(place);
    const who = document.createElement("td");
    who.className = "who";
    const nameText = document.createElement("span");
    nameText.className = "name";
    nameText.textContent = entry.name == null ? "" : String(entry.name);
    const score = document.createElement("span");
    score.className = "score";
    score.textContent = entry.score == null ? "" : String(entry.score);
    who.append(nameText, " ", score);
    const ringCell = document.createElement("td");
    ringCell.className = "rings";
    ringCell.appendChild(rings(entry));
    tr.append(no, who, ringCell);
    return tr;
  }

  function render(entries) {
    const before = new Map();
    for (const tr of body.rows) {
      const n = tr.querySelector(".name");
      const s = tr.querySelector(".score");
      if (n && s) {
        before.set(n.textContent, s.textContent);
      }
    }
    const rows = entries.map(function (entry, i) {
      const place = typeof entry.place === "number" ? entry.place : i + 1;
      const tr = row(entry, place);
      const key = entry.name == null ? "" : String(entry.name);
      // A name that is new to the table or whose score text changed is marked. The null and text
      // conversions must match those in row, because the old values are read back from the cells.
      // An empty table marks nothing, so a first fill does not flag every row.
      if (before.size > 0 && before.get(key) !== (entry.score == null ? "" : String(entry.score))) {
        tr.classList.add("fresh");
      }
      return tr;
    });
    body.replaceChildren.apply(body, rows);
    if (empty) {
      empty.hidden = rows.length > 0 || name !== null;
    }
  }

  function showPlace(found) {
    if (!placeLine) {
      return;
    }
    placeLine.textContent = found === null
      ? table.dataset.notFound
      : table.dataset.placeFormat.replace("{0}", grouped(found.place)).replace("{1}", grouped(found.of));
  }

  async function refresh() {
    // Remembered because select may change the board during either await below; an answer for the
    // earlier board is then dropped.
    const forBoard = board;
    if (inFlight) {
      inFlight.abort();
    }
    const controller = new AbortController();
    inFlight = controller;
    try {
      // "no-cache" revalidates with the tag of the last answer: an unchanged list is a 304 without a body.
      const response = await fetch(listUrl(forBoard), { cache: "no-cache", signal: controller.signal });
      if (forBoard !== board) {
        return;
      }
      if (name !== null && response.status === 404) {
        lastTag = null;
        showPlace(null);
        render([]);
        return;
      }
      if (!response.ok) {
        return;
      }
      const tag = response.headers.get("ETag");
      // After a 304 the browser hands fetch its cached answer as a 200, so comparing the tag here
      // is what spares the parse and the redraw.
      if (tag !== null && tag === lastTag) {
        return;
      }
      const data = await response.json();
      if (forBoard !== board) {
        return;
      }
      // Stored after the body has parsed: a failed read keeps the old tag, so the next poll does
      // not skip this list.
      lastTag = tag;
      if (name === null) {
        render(data);
      } else {
        showPlace(data);
        render(data.entries);
      }
    } catch (e) {
      // A lost connection or a switch of board; the next poll tries again.
    } finally {
      // An aborted call gets here after its successor has stored its own controller, which must
      // not be cleared.
      if (inFlight === controller) {
        inFlight = null;
      }
    }
  }

  function schedule() {
    // select may call this while a timer callback still awaits refresh, and that callback then
    // calls it too; clearing first keeps a single chain of polls.
    clearTimeout(timer);
    timer = setTimeout(async function () {
      // A hidden page skips the request but keeps the timer running. The next wait starts once
      // refresh has settled, so slow answers do not pile up.
      if (!document.hidden) {
        await refresh();
      }
      schedule();
    }, name === null ? TOP_POLL_MS : AROUND_POLL_MS);
  }

  function select(forBoard) {
    // Must be set before refresh reads it. The tag is dropped with it, so the new board's list is
    // not taken for unchanged.
    board = forBoard;
    lastTag = null;
    table.dataset.board = forBoard;
    if (boardInput) {
      boardInput.value = forBoard;
    }
    for (const tab of tabs) {
      if (tab.dataset.board === forBoard) {
        tab.setAttribute("aria-current", "page");
      } else {
        tab.removeAttribute("aria-current");
      }
    }
    refresh();
    schedule();
  }

  for (const tab of tabs) {
    tab.addEventListener("click", function (event) {
      if (event.button !== 0 || event.metaKey || event.ctrlKey || event.shiftKey || event.altKey) {
        return;
      }
      event.preventDefault();
      if (tab.dataset.board !== board) {
        history.pushState({ board: tab.dataset.board }, "", pageUrl(tab.dataset.board));
        select(tab.dataset.board);
      }
    });
  }

  window.addEventListener("popstate", function () {
    // The address is read instead of the event's state, because the entry the page was loaded with
    // has no pushed state.
    const query = new URLSearchParams(location.search);
    const forBoard = query.get("board") || "all";
    if ((query.get("name") || null) !== name) {
      location.reload();
      return;
    }
    select(forBoard);
  });

  document.addEventListener("visibilitychange", function () {
    if (!document.hidden) {
      refresh();
    }
  });

  table.dataset.live = "on";
  // The server has already filled the rows, so the first request can wait one interval.
  schedule();
})();
