'use strict';
// The operator's administration commands, run on the store file (the server may be running):
//
//   node server/tools/admin.js [--data DIR] admin <player id> on|off
//   node server/tools/admin.js [--data DIR] release <version>
//
// "admin" marks or unmarks an account an administrator: the account's flag is the one list the
// back end checks. "release" sets the release version, the highest an administrator may push to
// the players as the latest one (2 to 4 whole numbers joined by ".").

const path = require('path');
const Database = require('better-sqlite3');

const VERSION = /^[0-9]{1,9}(\.[0-9]{1,9}){1,3}$/;
const USAGE = 'usage: node server/tools/admin.js [--data DIR] admin <player id> on|off | release <version>';

function fail(message) {
  console.error(message);
  process.exit(2);
}

const args = process.argv.slice(2);
let data = path.join(__dirname, '..', 'data');
if (args[0] === '--data') {
  if (!args[1]) fail(USAGE);
  data = path.resolve(args[1]);
  args.splice(0, 2);
}

const file = path.join(data, 'varnoce.db');
let db;
try {
  db = new Database(file, { fileMustExist: true });
} catch (err) {
  fail(`cannot open ${file}: ${err.message} (start the server once to make the store)`);
}
db.pragma('busy_timeout = 5000');

const [command, a, b] = args;
if (command === 'admin' && a && (b === 'on' || b === 'off') && args.length === 3) {
  const changed = db.prepare('UPDATE accounts SET admin = ? WHERE id = ?').run(b === 'on' ? 1 : 0, a).changes;
  if (!changed) fail(`no account ${a}`);
  db.prepare('INSERT INTO admin_actions (actor, action, target, detail, at) VALUES (?, ?, ?, ?, ?)')
    .run('operator', b === 'on' ? 'MarkAdmin' : 'UnmarkAdmin', a, '{}', Date.now());
  console.log(`account ${a}: administrator ${b}`);
} else if (command === 'release' && a && args.length === 2) {
  if (!VERSION.test(a)) fail('a release version is 2 to 4 whole numbers joined by "."');
  db.prepare('INSERT INTO admin_settings (name, value) VALUES (?, ?) ON CONFLICT(name) DO UPDATE SET value = excluded.value').run('releaseVersion', a);
  db.prepare('INSERT INTO admin_actions (actor, action, target, detail, at) VALUES (?, ?, ?, ?, ?)')
    .run('operator', 'ReleaseVersion', '', JSON.stringify({ version: a }), Date.now());
  console.log(`release version ${a}`);
} else {
  fail(USAGE);
}
db.close();
